namespace Rondo.Engine.Timing;

/// <summary>
/// Frame timing, read by components. All values are fixed for the duration of a frame except <see cref="RealTime"/>.
/// </summary>
public static class Time
{
    private static IClock? s_clock;
    private static double s_startReal;
    private static double s_lastFrameReal;

    /// <summary>Game time in seconds at the start of this frame (scaled by <see cref="TimeScale"/>).</summary>
    public static double FrameTime { get; private set; }

    /// <summary>Unscaled seconds since the engine started, at the start of this frame.</summary>
    public static double UnscaledFrameTime { get; private set; }

    /// <summary>Scaled seconds between the previous frame and this one (at most <see cref="MaximumDeltaTime"/>).</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Seconds between the previous frame and this one, ignoring <see cref="TimeScale"/> (at most <see cref="MaximumDeltaTime"/>).</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds since the engine started, read from the clock now (changes during a frame).</summary>
    public static double RealTime => s_clock is null ? 0 : s_clock.Now - s_startReal;

    /// <summary>
    /// <see cref="RealTime"/> read at the start of this frame (never clamped): the instant the frame's clocks are read
    /// at, on the same base as input event timestamps.
    /// </summary>
    public static double FrameRealTime { get; private set; }

    /// <summary>Number of frames started so far; 1 during the first frame.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>Factor applied to game time; 0 freezes scaled time.</summary>
    public static float TimeScale { get; set; } = 1f;

    /// <summary>The longest step a single frame may take, so a stall (loading, a debugger) does not make things jump.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Converts a clock reading (such as an input event's timestamp source) to engine real time.</summary>
    public static double ToRealTime(double clockSeconds) => clockSeconds - s_startReal;

    /// <summary>
    /// The clock's own reading at engine real time <paramref name="realTime"/> (the inverse of <see cref="ToRealTime"/>).
    /// In the window the clock is SDL's tick counter in seconds, the host clock the audio output is anchored on.
    /// </summary>
    public static double ToClockTime(double realTime) => realTime + s_startReal;

    internal static IClock? Clock => s_clock;

    internal static void Reset(IClock clock)
    {
        s_clock = clock;
        s_startReal = clock.Now;
        s_lastFrameReal = s_startReal;
        FrameTime = 0;
        FrameRealTime = 0;
        UnscaledFrameTime = 0;
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
        FrameCount = 0;
        TimeScale = 1f;
        MaximumDeltaTime = 1f / 3f;
    }

    internal static void BeginFrame()
    {
        var now = s_clock?.Now ?? 0;
        var unscaled = (float)Math.Min(now - s_lastFrameReal, MaximumDeltaTime);
        s_lastFrameReal = now;
        FrameRealTime = now - s_startReal;
        FrameCount++;
        UnscaledDeltaTime = unscaled;
        DeltaTime = UnscaledDeltaTime * TimeScale;
        UnscaledFrameTime += UnscaledDeltaTime;
        FrameTime += DeltaTime;
    }
}
