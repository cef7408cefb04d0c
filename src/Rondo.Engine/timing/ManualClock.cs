namespace Rondo.Engine.Timing;

/// <summary>A clock that moves only when told to: the headless host's time.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    /// <summary>Moves the clock forward by <paramref name="seconds"/> (not backwards).</summary>
    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Now += seconds;
    }
}
