using System.Globalization;
using Rondo.Core;

namespace Rondo.Engine.Diagnostics;

/// <summary>
/// Logs, once a second of frames, how many bytes the main thread allocated and over how many frames: what a
/// running game (not only a test) allocates per frame. On when <see cref="Variable"/> is 1; its own line is not
/// counted in the next second. Each frame that allocated is logged with its phases and sites.
/// </summary>
public sealed class AllocationLog
{
    /// <summary>The environment variable that turns the log on.</summary>
    public const string Variable = "RONDO_ALLOCATION_LOG";

    private long _mark = GC.GetAllocatedBytesForCurrentThread();
    private double _elapsed;
    private int _frames;
    private int _seconds;

    /// <summary>The log of a host started with the variable set, else null.</summary>
    public static AllocationLog? FromEnvironment() =>
        Environment.GetEnvironmentVariable(Variable) == "1" ? new AllocationLog() : null;

    /// <summary>Where the frame being run allocated (the host runs each frame with it).</summary>
    public AllocationProbe Probe { get; } = new();

    /// <summary>
    /// Counts one frame of <paramref name="seconds"/>, naming where it allocated if it did; logs the count when a
    /// second is full.
    /// </summary>
    public void EndFrame(double seconds)
    {
        if (Probe.TotalBytes > 0)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Frame {Timing.Time.FrameCount} allocated {Probe.TotalBytes} bytes: {Probe.Describe()}"));
            _mark += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        _frames++;
        _elapsed += seconds;
        if (_elapsed < 1)
            return;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _mark;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Allocated on the main thread: {bytes} bytes over {_frames} frames (second {++_seconds}, scene {Scenes.SceneManager.ActiveScene.Name})"));
        _frames = 0;
        _elapsed = 0;
        _mark = GC.GetAllocatedBytesForCurrentThread();
    }
}
