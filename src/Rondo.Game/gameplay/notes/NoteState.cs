namespace Rondo.Game.Gameplay.Notes;

/// <summary>A note first grows in place (<see cref="Intro"/>), then travels or closes in (<see cref="Fall"/>).</summary>
public enum NoteState
{
    Intro = 0,
    Fall = 1,
}
