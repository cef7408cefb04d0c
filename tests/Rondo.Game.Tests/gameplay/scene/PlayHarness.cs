using System.Numerics;
using Rondo.Audio;
using Rondo.Audio.Output;
using Rondo.Core;
using Rondo.Core.Chart;
using Rondo.Core.Library;
using Rondo.Core.Scoring;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Input;
using Rondo.Engine.Logging;
using Rondo.Engine.Scenes;
using Rondo.Game.Gameplay;
using Rondo.Game.Gameplay.Field.Sensors;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.Slides.Geometry;
using Rondo.Game.Scoring;

namespace Rondo.Game.Tests.Gameplay.Scene;

/// <summary>
/// The play scene run headless: a level installed into a fresh data folder, the engine on a manual clock, the
/// mixer rendered offline in step with it, and input queued so that it arrives at exact music times.
/// </summary>
internal sealed class PlayHarness : IDisposable
{
    public const double Frame = 1.0 / 60;

    private readonly string _root;
    private readonly List<string> _logged = [];
    private readonly List<string> _expected = [];

    static PlayHarness()
    {
        // Whatever reads the process-wide settings document (the music mixer does) reads a throwaway one.
        Rondo.Core.DataFolder.Path = Path.Combine(Path.GetTempPath(), "rondo-play-defaults-" + Environment.ProcessId);
    }

    private PlayHarness(string root, Settings settings, HeadlessHost host, OfflineAudioOutput output, Difficulty difficulty)
    {
        _root = root;
        Settings = settings;
        Host = host;
        Output = output;
        Difficulty = difficulty;
    }

    public Settings Settings { get; }
    public HeadlessHost Host { get; }
    public OfflineAudioOutput Output { get; }
    public Difficulty Difficulty { get; }

    /// <summary>Errors and exceptions logged during the play (the core log reaches the engine log).</summary>
    public IReadOnlyList<string> LoggedErrors => _logged;

    /// <summary>Every tally, in order: the note, its judgement and the timing reported.</summary>
    public List<(Note Note, JudgeData Data, double Timing)> Tallies { get; } = new(4096);

    public Statistics Statistics => StatisticsManager.Instance!.Statistics!;

    public static double Time => MusicManager.Time;

    public string ActiveScene => SceneManager.ActiveScene.Name;

    /// <summary>
    /// Installs a level whose chart <paramref name="difficulty"/> is <paramref name="chart"/> and starts the play
    /// scene on it. <paramref name="track"/> writes the track (a silent one by default); <paramref name="configure"/>
    /// changes the settings first. With <paramref name="transitions"/> the host has the game's scene transitions, and
    /// the play leaves under them as in the game; without, it changes scenes at once.
    /// </summary>
    public static PlayHarness Start(string chart, Action<Settings>? configure = null, int difficulty = 1,
        string extraEntries = "", Action<string>? track = null, (int Width, int Height)? screen = null,
        Action<SimaiChart>? alterChart = null, bool transitions = false)
    {
        var root = Path.Combine(Path.GetTempPath(), "rondo-play-" + Guid.NewGuid().ToString("N"));
        var incoming = Path.Combine(root, "incoming", "level");
        Directory.CreateDirectory(incoming);
        File.WriteAllText(Path.Combine(incoming, "maidata.txt"),
            $"&title=Harness\n&artist=Tests\n{extraEntries}&inote_{difficulty}={chart}\n");
        (track ?? (folder => SilentTrack.Write(Path.Combine(folder, "track.wav"))))(incoming);
        return Start(root, incoming, configure, difficulty, screen, alterChart, transitions);
    }

    /// <summary>
    /// Installs a copy of an existing level folder (a real chart, a fixture) and plays one of its difficulties. With
    /// <paramref name="render"/> every frame also runs the render pipeline without a GPU (sorting and batching every
    /// renderer), as the window's frame does.
    /// </summary>
    public static PlayHarness StartFolder(string levelFolder, int difficulty, Action<Settings>? configure = null, bool render = false)
    {
        var root = Path.Combine(Path.GetTempPath(), "rondo-play-" + Guid.NewGuid().ToString("N"));
        var incoming = Path.Combine(root, "incoming", Path.GetFileName(levelFolder));
        Directory.CreateDirectory(incoming);
        foreach (var file in Directory.GetFiles(levelFolder))
            File.Copy(file, Path.Combine(incoming, Path.GetFileName(file)));
        if (!Directory.GetFiles(incoming, "track.*").Any())
            SilentTrack.Write(Path.Combine(incoming, "track.wav"));
        return Start(root, incoming, configure, difficulty, render: render);
    }

    private static PlayHarness Start(string root, string incoming, Action<Settings>? configure, int difficultyId,
        (int Width, int Height)? screen = null, Action<SimaiChart>? alterChart = null, bool transitions = false,
        bool render = false)
    {
        var settings = new Settings(root, UnknownDisplay.Instance);
        configure?.Invoke(settings);

        var difficulty = InstallLevel(root, incoming, difficultyId);

        var (width, height) = screen ?? (1920, 1080);
        var host = new HeadlessHost(root, render ? new RenderPipeline() : null, width, height);
        var output = AudioSystem.InitializeOffline(settings.Mixer);
        Persistent.Initialize(root);
        Persistent.Settings = settings;
        GameplayScene.Register();
        if (transitions)
            Rondo.Game.Hub.Transitions.TransitionTemplates.Register();
        SceneManager.Register(Persistent.ResultsSceneName, static _ => { });
        SceneManager.Register(Persistent.HubSceneName, static _ => { });

        var sequence = new GameSequence(difficulty);
        sequence.WarmChart();
        alterChart?.Invoke(sequence.chart!);
        Persistent.GameSequence = sequence;

        var harness = new PlayHarness(root, settings, host, output, difficulty);
        EngineLogSink.MessageLogged += harness.OnLogged;
        host.Start(Persistent.GameplaySceneName);
        host.Step(0f);
        StatisticsManager.Instance!.NoteTallied += (note, data, timing) => harness.Tallies.Add((note, data, timing));
        return harness;
    }

    /// <summary>
    /// One frame after <paramref name="musicSeconds"/> of music time (whole mixer frames): the clock moves, the mixer
    /// renders up to it (with <see cref="AnchorOutputClock"/>, that is what a device with no buffer has played then),
    /// then the frame runs.
    /// </summary>
    public void Step(double musicSeconds = Frame)
    {
        var speed = Settings.Mods.Speed.ValueOrDefault;
        var frames = (long)Math.Round(musicSeconds / speed * 44100);
        Host.ManualClock.Advance(frames / 44100.0);
        Output.Advance(frames);
        Host.Step(0f);
    }

    /// <summary>Anchors the output clock on the engine's clock, so the music clock is read from it as from a device.</summary>
    public void AnchorOutputClock() => Output.Clock = () => Host.ManualClock.Now;

    /// <summary>
    /// Runs frames until the music clock reads <paramref name="time"/>; <paramref name="beforeLastFrame"/> queues
    /// input that the frame at exactly that time receives.
    /// </summary>
    public void StepTo(double time, Action? beforeLastFrame = null, double frame = Frame) =>
        StepTo(time, frame, Step, beforeLastFrame);

    /// <summary>
    /// Whole frames of <paramref name="frame"/> through <paramref name="step"/> up to the last one (so frame boundaries
    /// fall on round times), then the frame that brings the music clock to <paramref name="time"/>.
    /// </summary>
    public static void StepTo(double time, double frame, Action<double> step, Action? beforeLastFrame)
    {
        while (Time + frame < time - 1e-6)
            step(frame);
        beforeLastFrame?.Invoke();
        step(Math.Max(time - Time, 0));
    }

    /// <summary>
    /// Installs the level folder <paramref name="incoming"/> into a library under <paramref name="root"/>, which becomes
    /// the library instance, and gives its difficulty <paramref name="difficultyId"/>.
    /// </summary>
    public static Difficulty InstallLevel(string root, string incoming, int difficultyId)
    {
        var library = new DataLibrary(new LibraryFolders(root));
        Directory.CreateDirectory(library.Folders.LevelsDirectory);
        DataLibrary.SetInstance(library);
        var installed = library.MoveAndInstallLevel(incoming, useFolderName: true);
        if (!installed.TryGetLevel(out var level))
            throw new InvalidOperationException($"The level did not install: {installed.Value}");
        return level.GetDifficultyOrDefault(difficultyId) ?? throw new InvalidOperationException($"No difficulty {difficultyId}.");
    }

    /// <summary>Runs frames until the play has left the scene (or the limit is reached).</summary>
    public void RunToEnd(double frame = Frame, double limitSeconds = 1200)
    {
        var start = Time;
        while (ActiveScene == Persistent.GameplaySceneName && Time - start < limitSeconds)
            Step(frame);
    }

    public static Key ButtonKey(int button) => button switch
    {
        0 => Key.W, 1 => Key.E, 2 => Key.D, 3 => Key.C, 4 => Key.X, 5 => Key.Z, 6 => Key.A, 7 => Key.Q,
        _ => throw new ArgumentOutOfRangeException(nameof(button)),
    };

    public void PressKeyAt(int button, double time) => StepTo(time, () => Host.Input.KeyDown(ButtonKey(button)));

    public void ReleaseKeyAt(int button, double time) => StepTo(time, () => Host.Input.KeyUp(ButtonKey(button)));

    /// <summary>The screen pixel of a point of the play field.</summary>
    public static Vector2 Screen(Vector2 playfield) =>
        CameraManager.MainCamera!.WorldToScreenPoint(new Vector3(playfield, 0));

    /// <summary>The screen pixel of a button or sensor location (a sensor's hit centre).</summary>
    public static Vector2 ScreenOf(int location) => Screen(LocationUtilities.IsTap(location)
        ? SlideGenerator.GetPosition(location)
        : SensorLayout.GetHitCentre(location));

    public void TouchDownAt(long finger, int location, double time) => StepTo(time, () => Host.Input.Down(finger, ScreenOf(location)));

    public void TouchUpAt(long finger, int location, double time) => StepTo(time, () => Host.Input.Up(finger, ScreenOf(location)));

    /// <summary>An error the test means to cause: logged lines that contain <paramref name="text"/> do not fail it.</summary>
    public void ExpectLogged(string text) => _expected.Add(text);

    private void OnLogged(LogMessage message)
    {
        if (message.Level >= LogLevel.Error)
            _logged.Add(message.Text);
    }

    /// <summary>Ends the play; an error or exception logged during it that the test did not expect fails the test.</summary>
    public void Dispose()
    {
        EngineLogSink.MessageLogged -= OnLogged;
        var unexpected = _logged.Where(line => !_expected.Any(e => line.Contains(e, StringComparison.Ordinal))).ToArray();
        DisposeHost();
        if (unexpected.Length > 0)
            throw new Xunit.Sdk.XunitException("The play logged errors:\n" + string.Join("\n", unexpected));
    }

    private void DisposeHost()
    {
        Host.Dispose();
        AudioSystem.Dispose();
        DataLibrary.SetInstance(null);
        Persistent.GameSequence = null;
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
