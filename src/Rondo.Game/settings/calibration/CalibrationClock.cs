using Rondo.Audio;
using Rondo.Engine.Timing;

namespace Rondo.Game.Calibration;

/// <summary>
/// The clock the calibration runs on: the music mixer's heard time, as the play's music clock is (docs/timing.md),
/// so that what is measured here is what a play judges. It is read once per frame (<see cref="Sample"/>) at the
/// frame's instant; a tap is read from the same map at its input event's own time. Without an audio system (a
/// headless run that started none) it is the engine's real time, and the beat is silent.
/// </summary>
public sealed class CalibrationClock
{
    private double _previous = double.NegativeInfinity;

    /// <summary>The clock's reading this frame (seconds, mixer time heard).</summary>
    public double Now { get; private set; } = double.NegativeInfinity;

    /// <summary>Seconds the mixer renders ahead of what is heard this frame (the output latency).</summary>
    public double RenderLead { get; private set; }

    /// <summary>True when the mixer drives the clock (sounds can be scheduled on it).</summary>
    public static bool Audible => AudioSystem.Initialized;

    /// <summary>Reads the clock for this frame; it never goes back.</summary>
    public void Sample()
    {
        var now = Audible ? Music.Mixer.HeardTimeAt(Time.ToClockTime(Time.FrameRealTime)) : Time.FrameRealTime;
        _previous = double.IsFinite(Now) ? Now : now;
        Now = Math.Max(now, _previous);
        RenderLead = Audible ? Math.Max(0, Music.Mixer.Time - Now) : 0;
    }

    /// <summary>
    /// The clock time of a tap whose input event carries <paramref name="eventTimestamp"/> (engine real time). Every
    /// tap's time is taken here and nowhere else. As in a play, it lies between the previous frame's reading and this
    /// one's: no event is older than the frame that polled before it.
    /// </summary>
    public double TapTime(double eventTimestamp)
    {
        var t = Audible && Music.Mixer.HasOutputClock
            ? Music.Mixer.HeardTimeAt(Time.ToClockTime(eventTimestamp))
            : Now - (Time.FrameRealTime - eventTimestamp);
        return Math.Clamp(t, Math.Min(_previous, Now), Now);
    }

    /// <summary>
    /// Starts <paramref name="sample"/> so that it is heard when the clock reads <paramref name="time"/>: a sound
    /// handed to the mixer lands on its mixer frame, and that frame is heard one latency after it is rendered, exactly
    /// as the clock reads it.
    /// </summary>
    public static void PlayAt(BassSample? sample, double time, float volume)
    {
        if (Audible)
            sample?.PlayAt(Music.Mixer, time, volume);
    }
}
