namespace Rondo.Engine.Tweens;

/// <summary>How a looping tween repeats.</summary>
public enum LoopType
{
    /// <summary>Every repetition plays from the start.</summary>
    Restart,
    /// <summary>Every repetition plays in the opposite direction of the one before.</summary>
    Yoyo,
}
