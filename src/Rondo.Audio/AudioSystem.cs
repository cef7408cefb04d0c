using Rondo.Audio.Mixing;
using Rondo.Audio.Output;
using Rondo.Core;
using Rondo.Core.Settings;

namespace Rondo.Audio;

/// <summary>Starts and stops the audio layer: the output, the music mixer and the effect bank.</summary>
public static class AudioSystem
{
    /// <summary>Full global volume on the 0 to 10000 scale of <see cref="GlobalSampleVolume"/>.</summary>
    public const int FullVolume = 10000;

    private static readonly Lock Gate = new();
    private static AudioEngine? s_engine;
    private static IAudioOutput? s_output;
    private static Mixers? s_outputSettings;
    private static IApplicationEvents? s_subscribed;

    public static bool Initialized { get; private set; }

    /// <summary>The output in use, as written to the log.</summary>
    public static string OutputName => s_output?.Name ?? "none";

    /// <summary>Where focus and quit events come from; set by the engine before <see cref="Initialize"/>.</summary>
    public static IApplicationEvents? ApplicationEvents { get; set; }

    /// <summary>Global volume of every sample, 0 to 10000.</summary>
    public static int GlobalSampleVolume
    {
        get => s_engine is null ? FullVolume : (int)Math.Round(s_engine.SampleVolume * FullVolume);
        set => s_engine?.SampleVolume = Math.Clamp(value, 0, FullVolume) / (float)FullVolume;
    }

    /// <summary>Global volume of every stream (the music mixer), 0 to 10000.</summary>
    public static int GlobalStreamVolume
    {
        get => s_engine is null ? FullVolume : (int)Math.Round(s_engine.StreamVolume * FullVolume);
        set => s_engine?.StreamVolume = Math.Clamp(value, 0, FullVolume) / (float)FullVolume;
    }

    /// <summary>
    /// Opens the default sound device (or, without one, a timer-driven null output) once per process,
    /// then (re)creates the music mixer, which follows the music volume of <paramref name="mixerSettings"/>,
    /// and loads the effect bank: at once, or with <paramref name="effectsInBackground"/> on worker threads
    /// (<see cref="OneShot.InitializeInBackground"/>), so that a window can show before they are decoded.
    /// </summary>
    public static void Initialize(Mixers mixerSettings, bool effectsInBackground = false)
    {
        ArgumentNullException.ThrowIfNull(mixerSettings);
        lock (Gate)
        {
            if (!Initialized)
            {
                SdlAudioOutput.PreferredDevice = mixerSettings.AudioDevice.Value ?? "";
                SdlAudioOutput.PreferredBufferFrames = Math.Max(0, mixerSettings.OutputBufferFrames.Value);
                var engine = new AudioEngine();
                Start(engine, OpenDevice(engine));
            }
        }

        FollowOutputSettings(mixerSettings);
        Music.Initialize(mixerSettings);
        if (effectsInBackground)
            OneShot.InitializeInBackground();
        else
            OneShot.Initialize();
    }

    /// <summary>
    /// Like <see cref="Initialize"/>, but nothing plays: the caller renders the mixer through the returned
    /// output at whatever pace it likes (headless runs, tests). Replaces any output already running.
    /// Without <paramref name="mixerSettings"/> the music plays at the default volume and no settings file is read.
    /// </summary>
    public static OfflineAudioOutput InitializeOffline(Mixers? mixerSettings = null)
    {
        OfflineAudioOutput output;
        lock (Gate)
        {
            if (Initialized)
            {
                Shutdown();
            }

            var engine = new AudioEngine();
            output = new OfflineAudioOutput(engine);
            Start(engine, output);
        }

        Music.Initialize(mixerSettings ?? new Mixers());
        OneShot.Initialize();
        return output;
    }

    /// <summary>Which rendered frame is heard when (see <see cref="Output.OutputClock"/>); null before initialisation.</summary>
    public static OutputClock? OutputClock => s_engine?.Clock;

    /// <summary>Seconds between rendering a sound and hearing it on the open device, as the output clock measures it; null without a device.</summary>
    public static double? OutputLatencySeconds => s_output is SdlAudioOutput device ? device.LatencySeconds : null;

    /// <summary>Reopens the device when the output device or buffer setting changes, and lists the devices for the settings.</summary>
    private static void FollowOutputSettings(Mixers mixerSettings)
    {
        if (s_outputSettings is { } previous)
        {
            previous.AudioDevice.Changed -= OnOutputSettingChanged;
            previous.OutputBufferFrames.Changed -= OnOutputBufferChanged;
        }

        s_outputSettings = mixerSettings;
        mixerSettings.AudioDevice.Changed += OnOutputSettingChanged;
        mixerSettings.OutputBufferFrames.Changed += OnOutputBufferChanged;
        Mixers.PlaybackDeviceSource = static () => s_output is SdlAudioOutput ? SdlAudioOutput.PlaybackDeviceNames() : [];
        Mixers.MeasuredOutputLatencySource = static () => OutputLatencySeconds;
    }

    private static void OnOutputBufferChanged(ValueChangedArgs<int> _) => ReopenOutput();

    private static void OnOutputSettingChanged(ValueChangedArgs<string> _) => ReopenOutput();

    private static void ReopenOutput()
    {
        if (s_outputSettings is not { } mixer)
        {
            return;
        }

        lock (Gate)
        {
            SdlAudioOutput.PreferredDevice = mixer.AudioDevice.Value ?? "";
            SdlAudioOutput.PreferredBufferFrames = Math.Max(0, mixer.OutputBufferFrames.Value);
            (s_output as SdlAudioOutput)?.Reopen();
        }
    }

    /// <summary>Silences every sample and stream while the application is in the background, without touching channel volumes.</summary>
    public static void OnApplicationFocusChanged(bool focused)
    {
        int volume = focused ? FullVolume : 0;
        GlobalSampleVolume = volume;
        GlobalStreamVolume = volume;
    }

    /// <summary>Closes the output and stops following application events.</summary>
    public static void Dispose()
    {
        lock (Gate)
        {
            if (Initialized)
            {
                Shutdown();
            }
        }
    }

    internal static AudioEngine RequireEngine() =>
        s_engine ?? throw new BassException(AudioError.NotInitialized, "the audio system is not initialised");

    private static void Start(AudioEngine engine, IAudioOutput output)
    {
        s_engine = engine;
        s_output = output;
        engine.LowLatencyChanged += output.SetLowLatency;
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
        s_subscribed = ApplicationEvents;
        if (s_subscribed is not null)
        {
            s_subscribed.FocusChanged += OnApplicationFocusChanged;
            s_subscribed.Quitting += Dispose;
        }

        Initialized = true;
        Log.Info($"Audio output: {output.Name}");
    }

    private static void Shutdown()
    {
        Initialized = false;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        if (s_subscribed is not null)
        {
            s_subscribed.FocusChanged -= OnApplicationFocusChanged;
            s_subscribed.Quitting -= Dispose;
            s_subscribed = null;
        }

        if (s_engine is not null && s_output is not null)
        {
            s_engine.LowLatencyChanged -= s_output.SetLowLatency;
        }

        s_output?.Dispose();
        s_output = null;
    }

    private static IAudioOutput OpenDevice(AudioEngine engine)
    {
        var device = SdlAudioOutput.TryOpen(engine, lowLatency: false, out string failure);
        if (device is not null)
        {
            return device;
        }

        Log.Warning($"No sound device: {failure}");
        return new NullAudioOutput(engine, failure);
    }

    private static void OnProcessExit(object? sender, EventArgs e) => Dispose();
}
