using System.Text.Json;
using Rondo.Audio;
using Rondo.Audio.Output;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Input;
using Rondo.Engine.Localisation;
using Rondo.Engine.Scenes;
using Rondo.Game.Calibration;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub;
using Rondo.Game.Hub.Home;
using EngineTime = Rondo.Engine.Timing.Time;

namespace Rondo.Game.Tests.SettingScreens;

/// <summary>
/// A headless Hub with the home screen, a settings document of its own, and the mixer rendered offline in step with
/// the engine's clock (as a device with no buffer would play it, or with <c>latencyFrames</c> of device buffer), so
/// that the calibration's beat and taps run on a clock the test controls. Taps are stamped between frames. The
/// first-start suggestion is taken as already made unless <c>firstStart</c> says otherwise.
/// </summary>
public sealed class CalibrationFixture : MenuPlayer, IDisposable
{
    public const string SceneName = "CalibrationTest";
    public const double Frame = 1.0 / 60;

    public readonly HeadlessHost host;
    public readonly OfflineAudioOutput output;
    public readonly string folder = Path.Combine(Path.GetTempPath(), "rondo-calibration-" + Guid.NewGuid().ToString("N"));
    public readonly Core.Settings.Settings settings;
    public Navigation navigation = null!;

    static CalibrationFixture()
    {
        // Whatever reads the process-wide settings document reads a throwaway one.
        Core.DataFolder.Path = Path.Combine(Path.GetTempPath(), "rondo-calibration-defaults-" + Environment.ProcessId);
    }

    public CalibrationFixture(bool anchorOutputClock = false, int latencyFrames = 0, string? document = null, bool firstStart = false)
    {
        Directory.CreateDirectory(folder);
        if (document is not null)
            File.WriteAllText(Path.Combine(folder, Core.Settings.Settings.FileName), document);
        Localization.Reset();
        Localization.SelectLocale(Localization.English);
        settings = Core.Settings.Settings.LoadOrCreateNew(folder, UnknownDisplay.Instance);
        // Only a test of the first start meets the suggestion popup; the others begin on the home screen.
        if (!firstStart)
            settings.Judgement.CalibrationSuggested.SetWithoutNotify(true);
        Persistent.Settings = settings;
        host = new HeadlessHost(screenWidth: 1920, screenHeight: 1080);
        output = AudioSystem.InitializeOffline(settings.Mixer);
        if (anchorOutputClock)
        {
            output.Clock = () => host.ManualClock.Now;
            output.LatencyFrames = latencyFrames;
        }
        HubScene.Register();
        Navigation.InitializeScreenPrefabs();
        SceneManager.Register(SceneName, _ =>
        {
            navigation = new GameObject("Hub").AddComponent<Navigation>();
            navigation.Push<HomeScreen>(null, animate: false);
        });
        host.Start(SceneName);
        Step();
    }

    public override ScriptedInput Input => host.Input;

    protected override string SettingsFolder => folder;

    protected override void NextFrame() => Step();

    public OffsetCalibrationScreen? Screen => navigation.Created<OffsetCalibrationScreen>();

    /// <summary>One frame after <paramref name="seconds"/>: the clock moves, the mixer renders up to it, the frame runs.</summary>
    public void Step(double seconds = Frame)
    {
        var frames = (long)Math.Round(seconds * 44100);
        host.ManualClock.Advance(frames / 44100.0);
        output.Advance(frames);
        host.Step(0f);
    }

    public void Settle() => Steps(30);

    public void Steps(int count)
    {
        for (var i = 0; i < count; i++)
            Step();
    }

    public OffsetCalibrationScreen OpenCalibration()
    {
        navigation.Push<OffsetCalibrationScreen>(null);
        Settle();
        return Screen!;
    }

    /// <summary>
    /// Runs frames until the next one would pass clock time <paramref name="at"/>, then presses <paramref name="key"/>
    /// with an event stamped at that instant (between the two frames) and runs the frame that reads it.
    /// </summary>
    public void TapAt(double at, Key key = Key.Space, double frame = Frame)
    {
        var screen = Screen!;
        StepWhile(() => screen.ClockNow + frame <= at, frame);
        var stamp = EngineTime.FrameRealTime + (at - screen.ClockNow);
        Input.KeyDown(key, stamp).KeyUp(key, stamp);
        Step(frame);
    }

    /// <summary>Runs frames while <paramref name="condition"/> holds; fails (rather than hangs) when the screen's clock stops.</summary>
    public void StepWhile(Func<bool> condition, double frame = Frame)
    {
        for (var i = 0; condition(); i++)
        {
            if (i > 100_000)
                throw new Xunit.Sdk.XunitException($"The calibration clock stopped at {Screen?.ClockNow}.");
            Step(frame);
        }
    }

    public void Dispose()
    {
        host.Dispose();
        AudioSystem.Dispose();
        Persistent.Settings = null!;
        Localization.Reset();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
