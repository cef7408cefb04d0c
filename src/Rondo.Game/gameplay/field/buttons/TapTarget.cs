using Rondo.Game.Gameplay.Effects;

namespace Rondo.Game.Gameplay.Field.Buttons;

/// <summary>One of the eight buttons on the ring.</summary>
public sealed class TapTarget : Target
{
    /// <summary>Judges the first pending note; a press that hits nothing shows the empty-tap reaction.</summary>
    public override void OnInteractionEnter(bool judgeSparingly, double time)
    {
        if (Notes.Count > 0)
        {
            var first = Notes[0];
            first.Judge(judgeSparingly, time);
            if (first.isHit)
                return;
        }
        Vfx.Instance?.Spawn(Transform.Position);
    }

    /// <summary>Hold releases are seen by the hold through the finger count.</summary>
    public override void OnInteractionRelease(double time)
    {
    }
}
