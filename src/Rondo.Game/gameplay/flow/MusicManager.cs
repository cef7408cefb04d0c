using Rondo.Audio;
using Rondo.Core;
using Rondo.Core.Library;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using EngineTime = Rondo.Engine.Timing.Time;

namespace Rondo.Game.Gameplay.Flow;

/// <summary>
/// The music clock: the single time base of the play scene, derived from the position of the always-running
/// music mixer so that notes stay locked to what is heard. Loads the track, runs a lead-in before chart time 0,
/// applies the timing offset, and pauses, resumes, seeks and changes speed. Its state is process-wide.
/// </summary>
public sealed class MusicManager : Component
{
    /// <summary>Real seconds of lead-in before track position 0.</summary>
    public const double ScheduleDuration = 3.0;

    private const float PauseFadeSeconds = 0.5f;

    /// <summary>
    /// Real seconds ahead of the clock at which sounds with a known time are handed to the mixer, so that they
    /// start on their own output frame: longer than a frame plus an audio block, so none is due before it is sent.
    /// </summary>
    public const double SoundLookAhead = 0.1;

    public static readonly int MusicTimeKeyword = ShaderProperty.ToId("_MusicTime");

    private static bool _started;

    public static MusicManager? Instance { get; private set; }

    /// <summary>The track is loaded and the clock runs.</summary>
    public static bool MusicLoaded { get; private set; }

    /// <summary>Why the track could not be loaded, when it could not; the play cannot start then.</summary>
    public static string? LoadError { get; private set; }

    /// <summary>Change of <see cref="NonOffsetTime"/> since the previous frame.</summary>
    public static double DeltaTime { get; private set; }

    /// <summary>Mixer time at which track position 0 is reached.</summary>
    public static double StartTime { get; private set; }

    /// <summary>Track position in seconds; negative during the lead-in.</summary>
    public static double NonOffsetTime { get; private set; } = -ScheduleDuration;

    /// <summary>The timing offset: the music offset setting plus the difficulty's own.</summary>
    public static double Offset { get; private set; }

    /// <summary>The clock stands still.</summary>
    public static bool Paused { get; private set; }

    /// <summary>The level's track, a source of the music mixer.</summary>
    public static BassStream? Audio { get; private set; }

    /// <summary>The chart time due now.</summary>
    public static double Time => NonOffsetTime - Offset * SpeedFactor;

    private static double SpeedFactor => Persistent.Settings.Mods.Speed.ValueOrDefault;

    /// <summary>
    /// The chart time <see cref="Time"/> reads <paramref name="lookAhead"/> real seconds after the mixer's rendering
    /// position (which runs <see cref="RenderLead"/> ahead of what is heard), for handing sounds to the mixer in time.
    /// </summary>
    public static double TimeAhead(double lookAhead = SoundLookAhead) => Time + (lookAhead + RenderLead) * SpeedFactor;

    /// <summary>Real seconds the mixer's rendering runs ahead of what is heard this frame: the output latency.</summary>
    public static double RenderLead { get; private set; }

    /// <summary>The music mixer's time at which <see cref="Time"/> reads <paramref name="chartTime"/> (lead-in, offset and speed included).</summary>
    public static double MixerTimeOf(double chartTime) => StartTime + chartTime / SpeedFactor + Offset;

    /// <summary>Plays <paramref name="sample"/> on the output frame where the clock reads <paramref name="chartTime"/>; at once when that is past.</summary>
    public static void PlayAt(BassSample? sample, double chartTime, float volume) =>
        sample?.PlayAt(Music.Mixer, MixerTimeOf(chartTime), volume);

    /// <summary>
    /// Track position heard at the start of this frame: the output clock's estimate of the mixer time heard at
    /// <see cref="EngineTime.FrameRealTime"/> (the frames rendered less the output latency, smoothed), less the
    /// start time, times the speed. Without an output clock (an offline run) the frames rendered.
    /// </summary>
    public static double GetCurrentTime() => (HeardMixerTimeAt(EngineTime.FrameRealTime) - StartTime) * SpeedFactor;

    /// <summary>Track position the mixer is rendering now (ahead of what is heard by the output latency).</summary>
    public static double GetRenderedTime() => (Music.Mixer.Time - StartTime) * SpeedFactor;

    /// <summary>
    /// Track position heard at engine real time <paramref name="realTime"/> (an input event's timestamp): read
    /// from the same output clock as the frame's <see cref="NonOffsetTime"/>, so notes and judgement agree; without
    /// an output clock, this frame's position less the real time since the event. Held within this frame and the
    /// previous one (an event cannot be older than the frame that polled before it), and still while paused.
    /// </summary>
    public static double NonOffsetTimeAt(double realTime)
    {
        if (!MusicLoaded || Paused)
            return NonOffsetTime;
        var t = Music.Mixer.HasOutputClock
            ? (HeardMixerTimeAt(realTime) - StartTime) * SpeedFactor
            : NonOffsetTime - (EngineTime.FrameRealTime - realTime) * SpeedFactor;
        return Math.Clamp(t, Math.Min(_previousNonOffsetTime, NonOffsetTime), NonOffsetTime);
    }

    /// <summary>The chart time at engine real time <paramref name="realTime"/>: what a press at that instant is judged at.</summary>
    public static double TimeAt(double realTime) => NonOffsetTimeAt(realTime) - Offset * SpeedFactor;

    private static double HeardMixerTimeAt(double realTime) => Music.Mixer.HeardTimeAt(EngineTime.ToClockTime(realTime));

    private static double _previousNonOffsetTime = -ScheduleDuration;

    protected override void Awake()
    {
        Instance = this;
        NonOffsetTime = -ScheduleDuration;
        _previousNonOffsetTime = NonOffsetTime;
        RenderLead = 0;
        DeltaTime = 0;
        MusicLoaded = false;
        LoadError = null;
        Paused = false;
    }

    protected override void Start()
    {
        Paused = false;
        if (DataManager.Instance?.Difficulty is { } difficulty)
            RefreshMusic(difficulty);
    }

    /// <summary>
    /// Loads the difficulty's track, starts it muted and starts the clock <see cref="ScheduleDuration"/> real
    /// seconds before track position 0. A track that cannot be loaded leaves the clock stopped and sets
    /// <see cref="LoadError"/>, so that the play can end with the reason instead of waiting.
    /// </summary>
    public void RefreshMusic(Difficulty difficulty)
    {
        MusicLoaded = false;
        LoadError = null;
        Audio?.Dispose();
        Audio = null;

        BassStream? stream;
        try
        {
            if (!difficulty.TryLoadMusic(MusicLoader.Instance, out stream))
                stream = null;
        }
        catch (Exception e) when (e is BassException or IOException or UnauthorizedAccessException)
        {
            Log.Error("The track cannot be loaded", e);
            LoadError = "The track cannot be loaded: " + e.Message;
            return;
        }
        if (stream is null)
        {
            LoadError = "The level has no track to play.";
            Log.Error(LoadError);
            return;
        }

        Audio = stream;
        stream.NoPlaybackBuffering = true;
        Music.Mixer.NoPlaybackBuffering = true;
        stream.SetSpeed((float)SpeedFactor);
        stream.Volume = 0;
        stream.Play(false);
        StartTime = Music.Mixer.Time + ScheduleDuration;
        // The clock starts here: the lead-in at this speed, less what is still in the output's buffer.
        NonOffsetTime = Math.Min(GetCurrentTime(), -ScheduleDuration * SpeedFactor);
        _previousNonOffsetTime = NonOffsetTime;
        Offset = Persistent.Settings.Judgement.MusicOffset.Value + difficulty.GetOffset();
        MusicLoaded = true;
    }

    protected override void Update()
    {
        if (!MusicLoaded || Paused)
            return;
        // Never back: an output clock that starts over (the device paused) holds the clock until it catches up.
        var t = Math.Max(GetCurrentTime(), NonOffsetTime);
        _previousNonOffsetTime = NonOffsetTime;
        DeltaTime = t - NonOffsetTime;
        NonOffsetTime = t;
        RenderLead = Math.Max(0, Music.Mixer.Time - StartTime - t / SpeedFactor);
        ShaderGlobals.SetFloat(MusicTimeKeyword, (float)Time);
        // The track is unmuted where the mixer renders position 0, ahead of the heard clock by the latency.
        var rendered = GetRenderedTime();
        if (rendered >= 0 && !_started)
        {
            _started = true;
            // Read again under the mixer's lock: a block rendered since `rendered` was read would leave the track behind.
            Audio!.SeekByClock(Music.Mixer, StartTime, SpeedFactor);
            Audio.Volume = 1;
            if (Log.DebugEnabled)
                Log.Debug($"Music clock: output latency {(AudioSystem.OutputLatencySeconds ?? 0) * 1000:F2} ms measured, render lead {RenderLead * 1000:F2} ms this frame, output clock {(Music.Mixer.HasOutputClock ? "anchored" : "not anchored")}");
        }
        else if (rendered < 0 && _started)
        {
            _started = false;
            Audio!.Volume = 0;
            Audio.Seek(0);
        }
    }

    /// <summary>Moves the track and the clock to <paramref name="time"/> seconds of track position, clamped to the track.</summary>
    public void Seek(double time)
    {
        var audio = Audio ?? throw new InvalidOperationException("No track is loaded.");
        var duration = audio.Duration;
        if (duration < 0)
            throw new ArgumentException("The track has no length.", nameof(time));
        var clamped = Math.Clamp(time, 0, duration);
        OneShot.CancelScheduled();
        audio.Seek(clamped);
        StartTime = Music.Mixer.Time - clamped / SpeedFactor;
        // What is heard still comes from before the seek for one latency; the clock shows it so.
        NonOffsetTime = Music.Mixer.HasOutputClock ? Math.Min(GetCurrentTime(), clamped) : clamped;
        _previousNonOffsetTime = NonOffsetTime;
        ShaderGlobals.SetFloat(MusicTimeKeyword, (float)Time);
        DeltaTime = EngineTime.UnscaledDeltaTime;
    }

    /// <summary>Freezes the clock and fades the track out; the track keeps running, muted.</summary>
    public void Pause()
    {
        OneShot.CancelScheduled();
        if (_started)
            Audio?.SlideVolume(0, PauseFadeSeconds);
        Paused = true;
    }

    /// <summary>Rewinds one real second and fades the track back in.</summary>
    public void Resume()
    {
        if (Audio is not null)
            Seek(NonOffsetTime - SpeedFactor);
        if (_started)
            Audio?.SlideVolume(1, PauseFadeSeconds);
        Paused = false;
    }

    public void SetSpeed(float value) => Audio?.SetSpeed(value);

    /// <summary>Moves the timing offset by <paramref name="delta"/> seconds (the level's own offset was edited); it holds at once.</summary>
    public static void ShiftOffset(double delta)
    {
        Offset += delta;
        ShaderGlobals.SetFloat(MusicTimeKeyword, (float)Time);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
        if (AudioSystem.Initialized)
            Music.Mixer.NoPlaybackBuffering = false;
        Audio?.Dispose();
        Audio = null;
        MusicLoaded = false;
    }
}
