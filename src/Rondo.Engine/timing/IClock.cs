namespace Rondo.Engine.Timing;

/// <summary>A monotonic clock in seconds. The window uses the platform's tick counter; headless tests advance their own.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary, fixed origin.</summary>
    double Now { get; }
}
