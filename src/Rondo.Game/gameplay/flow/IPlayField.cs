using Rondo.Engine;

namespace Rondo.Game.Gameplay.Flow;

/// <summary>
/// What the play flow asks of the field (the note scheduler): where the clear badges hang, whether the chart was
/// refused, and what is still to be played. The scene hands it to the <see cref="GameManager"/>.
/// </summary>
public interface IPlayField
{
    Transform Transform { get; }

    /// <summary>Why the chart is not played; null when it is.</summary>
    string? Refusal { get; }

    /// <summary>Notes and slides on the field now.</summary>
    int NotesOnField { get; }

    /// <summary>Frames at a real time not spawned yet.</summary>
    int FramesLeft { get; }
}
