using Rondo.Audio;
using Rondo.Engine.Timing;

namespace Rondo.Game.Calibration;

/// <summary>
/// The clock the calibration runs on: the music mixer's, as the play's clock is, so that what is measured here is
/// what a play judges. It is read once per frame (<see cref="Sample"/>), like the play's clock. Without an audio
/// system (a headless run that started none) it falls back to the frame time, and the beat is silent.
/// </summary>
public sealed class CalibrationClock
{
    /// <summary>The clock's reading this frame (seconds).</summary>
    public double Now { get; private set; }

    /// <summary>True when the mixer drives the clock (sounds can be scheduled on it).</summary>
    public static bool Audible => AudioSystem.Initialized;

    /// <summary>Reads the clock for this frame.</summary>
    public void Sample() => Now = Audible ? Music.Mixer.Time : Time.UnscaledFrameTime;

    /// <summary>
    /// The clock time of a tap whose input event carries <paramref name="eventTimestamp"/> (engine real time).
    /// Every tap's time is taken here and nowhere else. Today a tap counts at the frame that reads it, as a press
    /// does in a play.
    /// </summary>
    public double TapTime(double eventTimestamp)
    {
        _ = eventTimestamp;
        return Now;
    }

    /// <summary>Starts <paramref name="sample"/> on the output frame where the clock reads <paramref name="time"/>.</summary>
    public static void PlayAt(BassSample? sample, double time, float volume)
    {
        if (Audible)
            sample?.PlayAt(Music.Mixer, time, volume);
    }
}
