using System.Numerics;
using Rondo.Audio;
using Rondo.Audio.Output;
using Rondo.Core;
using Rondo.Core.Chart;
using Rondo.Core.Library;
using Rondo.Core.Scoring;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Input;
using Rondo.Engine.Localisation;
using Rondo.Engine.Logging;
using Rondo.Engine.Scenes;
using Rondo.Engine.UI;
using Rondo.Game.Gameplay;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub;
using Rondo.Game.Hub.Home;
using Rondo.Game.Scoring;
using Rondo.Game.SettingScreens;

namespace Rondo.Game.Tests.SettingScreens;

/// <summary>
/// What a player does: opens the settings (or mod) screens from the home screen, changes something with the mouse or
/// the keys, starts a play of an installed level, and plays it. One headless 1920×1080 host runs both, with the
/// process's settings document loaded from a fresh data folder; the mixer is rendered offline in step with the
/// frames, so that what the play sounds like can be recorded.
/// </summary>
internal sealed class SettingsThenPlay : MenuPlayer, IDisposable
{
    public const string MenuSceneName = "SettingsThenPlayMenu";
    public const float MenuFrame = 1f / 60f;
    private const int SampleRate = 44100;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "rondo-settings-play-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _errors = [];
    private readonly Difficulty _difficulty;

    public readonly HeadlessHost host;
    public readonly OfflineAudioOutput output;
    public readonly Core.Settings.Settings settings;
    public Navigation navigation = null!;

    /// <param name="chart">The chart of difficulty 1.</param>
    /// <param name="track">Writes the track into the level folder (a silent minute when null).</param>
    public SettingsThenPlay(string chart, Action<string>? track = null)
    {
        var incoming = Path.Combine(_root, "incoming", "level");
        Directory.CreateDirectory(incoming);
        File.WriteAllText(Path.Combine(incoming, "maidata.txt"), $"&title=Settings in play\n&artist=Tests\n&first=0\n&inote_1={chart}\n");
        (track ?? (folder => Gameplay.Scene.SilentTrack.Write(Path.Combine(folder, "track.wav"))))(incoming);

        host = new HeadlessHost(_root, screenWidth: 1920, screenHeight: 1080);
        Persistent.Initialize(_root);
        settings = Core.Settings.Settings.LoadOrCreateNew(_root, UnknownDisplay.Instance);
        // Not a first start: the calibration suggestion would cover the home screen (its own tests show it).
        settings.Judgement.CalibrationSuggested.SetWithoutNotify(true);
        Persistent.Settings = settings;
        output = AudioSystem.InitializeOffline(settings.Mixer);

        _difficulty = Gameplay.Scene.PlayHarness.InstallLevel(_root, incoming, 1);

        Localization.Reset();
        Localization.SelectLocale(Localization.English);
        SettingsScreen.SelectedGroupIndex = 0;
        HubScene.Register();
        Navigation.InitializeScreenPrefabs();
        GameplayScene.Register();
        SceneManager.Register(Persistent.ResultsSceneName, static _ => new GameObject("Results stand-in"));
        SceneManager.Register(Persistent.HubSceneName, static _ => new GameObject("Hub stand-in"));
        SceneManager.Register(MenuSceneName, _ =>
        {
            navigation = new GameObject("Hub").AddComponent<Navigation>();
            navigation.Push<HomeScreen>(null, animate: false);
        });
        EngineLogSink.MessageLogged += OnLogged;
        host.Start(MenuSceneName);
        Step();
    }

    public override ScriptedInput Input => host.Input;

    protected override string SettingsFolder => _root;

    protected override void NextFrame() => Step();

    /// <summary>Every tally of the current play: the note, its grade and the timing, with the music time it came at.</summary>
    public List<(Note Note, JudgeData Data, double At)> Tallies { get; } = [];

    /// <summary>One frame of <paramref name="seconds"/>, the mixer rendered first (what the device would have pulled).</summary>
    public void Step(double seconds = MenuFrame)
    {
        var frames = (long)Math.Round(seconds * SampleRate);
        output.Advance(frames);
        host.Step((float)(frames / (double)SampleRate));
    }

    public void Step(int frames)
    {
        for (var i = 0; i < frames; i++)
            Step();
    }

    /// <summary>Steps past any entry or exit animation.</summary>
    public void Settle() => Step(30);

    // --- The menus, as a player uses them ---

    public SettingsScreen OpenSettings(int tab)
    {
        SettingsScreen.SelectedGroupIndex = tab;
        navigation.Push<SettingsScreen>(null);
        Settle();
        var screen = navigation.Created<SettingsScreen>()!;
        screen.SelectTab(tab);
        Settle();
        return screen;
    }

    public T Control<T>(int tab, Config config) where T : SettingsItem =>
        SettingsScreenFixture.Control<T>(OpenSettings(tab).listing!.VisibleItems, config);

    /// <summary>Closes the top screen with Escape, as the player leaves the settings.</summary>
    public void Back()
    {
        UIInput.SetFocus(null);
        Press(Key.Escape);
        Settle();
    }

    // --- The play ---

    public static double Time => MusicManager.Time;

    public bool Playing => SceneManager.ActiveScene.Name == Persistent.GameplaySceneName;

    /// <summary>Starts the installed level from the menu, as the song selection's start does, and waits for the play scene.</summary>
    public void StartPlay()
    {
        Tallies.Clear();
        var start = Persistent.StartGame(new GameSequence(_difficulty));
        for (var i = 0; i < 1200 && !start.IsCompleted; i++)
            Step();
        if (!start.IsCompletedSuccessfully || !start.Result)
            throw new InvalidOperationException($"The play did not start ({start.Status}).");
        StatisticsManager.Instance!.NoteTallied += (note, data, _) => Tallies.Add((note, data, MusicManager.Time));
    }

    /// <summary>Runs play frames of <paramref name="frame"/> seconds until the music clock reads <paramref name="time"/>; <paramref name="beforeLastFrame"/> queues input for the last one.</summary>
    public void StepTo(double time, Action? beforeLastFrame = null, double frame = MenuFrame) =>
        Gameplay.Scene.PlayHarness.StepTo(time, frame, seconds => Step(seconds), beforeLastFrame);

    /// <summary>Plays on until the play scene has been left.</summary>
    public void RunToEnd(double frame = MenuFrame, double limitSeconds = 120)
    {
        var start = Time;
        while (Playing && Time - start < limitSeconds)
            Step(frame);
    }

    /// <summary>After a play: back in the menus, with the home screen, as the results screen's continue leads.</summary>
    public void ReturnToMenu()
    {
        var load = SceneManager.LoadSceneAsync(MenuSceneName);
        for (var i = 0; i < 600 && !load.IsCompleted; i++)
            Step();
        Settle();
    }

    private void OnLogged(LogMessage message)
    {
        if (message.Level >= LogLevel.Error)
            _errors.Add(message.Text);
    }

    /// <summary>Ends the host; an error logged on the way fails the test.</summary>
    public void Dispose()
    {
        EngineLogSink.MessageLogged -= OnLogged;
        host.Dispose();
        AudioSystem.Dispose();
        DataLibrary.SetInstance(null);
        Persistent.GameSequence = null;
        Persistent.Settings = null!;
        Localization.Reset();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
        if (_errors.Count > 0)
            throw new Xunit.Sdk.XunitException("Errors were logged:\n" + string.Join("\n", _errors));
    }
}
