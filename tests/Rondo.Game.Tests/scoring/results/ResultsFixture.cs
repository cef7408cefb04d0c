using System.Numerics;
using Rondo.Core;
using Rondo.Core.Chart;
using Rondo.Core.Library;
using Rondo.Core.Scoring;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Input;
using Rondo.Engine.Logging;
using Rondo.Engine.Scenes;
using Rondo.Engine.UI;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Scoring.Results;

namespace Rondo.Game.Tests.Scoring.Results;

/// <summary>
/// A data folder with one installed level (a small fixture chart), its library as the process's, and the results
/// scene run headless on a screen of a chosen size. Plays are statistics fed from the chart's own notes.
/// </summary>
internal sealed class ResultsFixture : IDisposable
{
    /// <summary>Two taps, a hold, a touch, a break and a star with its slide: every row of the ticket's table.</summary>
    public const string Chart = "(120){4}1,2h[4:1],Bb,B3,3-7[4:1],E,E,";

    private readonly List<string> _logged = [];
    private HeadlessHost? _host;

    public ResultsFixture(string title = "Fixture", (int Width, int Height)? cover = null)
    {
        Root = Directory.CreateTempSubdirectory("rondo-results-").FullName;
        Library = new DataLibrary(new LibraryFolders(Root));
        Directory.CreateDirectory(Library.Folders.LevelsDirectory);
        var incoming = Path.Combine(Root, "incoming", "level");
        Directory.CreateDirectory(incoming);
        File.WriteAllText(Path.Combine(incoming, "maidata.txt"), $"&title={title}\n&artist=Tests\n&lv_4=12+\n&inote_4={Chart}\n");
        File.WriteAllBytes(Path.Combine(incoming, "track.wav"), []);
        if (cover is var (w, h))
        {
            using var png = File.Create(Path.Combine(incoming, "bg.png"));
            Rondo.Engine.Graphics.Images.PngWriter.Write(png, new byte[w * h * 4], w, h);
        }
        var installed = Library.MoveAndInstallLevel(incoming, useFolderName: true);
        Level = installed.TryGetLevel(out var level) ? level : throw new InvalidOperationException($"The fixture did not install: {installed.Value}");
        Difficulty = level.GetDifficultyOrDefault(4)!;
        Settings = new Settings(Root, UnknownDisplay.Instance);
        DataLibrary.SetInstance(Library);
        Rondo.Game.Hub.Widgets.Images.ImageLoader.ResetImages();
        Persistent.Initialize(Root);
        Persistent.Settings = Settings;
        EngineLogSink.MessageLogged += OnLogged;
    }

    public string Root { get; }
    public DataLibrary Library { get; }
    public Level Level { get; }
    public Difficulty Difficulty { get; }
    public Settings Settings { get; }
    public HeadlessHost Host => _host ?? throw new InvalidOperationException("The scene has not started.");
    public int GameplayStarts { get; private set; }
    public int HubLoads { get; private set; }
    public string ActiveScene => SceneManager.ActiveScene.Name;
    public ResultsManager Manager => ResultsManager.Instance ?? throw new InvalidOperationException("No results scene.");
    public TicketBehaviour Ticket => Manager.Ticket ?? throw new InvalidOperationException("No ticket.");

    /// <summary>A finished play of the fixture chart: every note judged <paramref name="grade"/>, or by <paramref name="gradeOf"/>.</summary>
    public Statistics Play(JudgeData grade, Func<int, JudgeData>? gradeOf = null)
    {
        var chart = Difficulty.ReadChart();
        var statistics = new Statistics(chart, () => int.MaxValue);
        var i = 0;
        foreach (var frame in chart.noteFrames)
        {
            foreach (var note in frame.notes)
                statistics.Push(note.category, gradeOf?.Invoke(i++) ?? grade);
            foreach (var path in frame.slidePaths)
                statistics.Push(path.isBreak ? NoteCategory.Break : NoteCategory.Slide, gradeOf?.Invoke(i++) ?? grade);
        }
        return statistics;
    }

    /// <summary>Opens the results scene on <paramref name="statistics"/> (the play scene's hand-over) and lets the intro finish.</summary>
    public void Show(Statistics? statistics, (int Width, int Height)? screen = null, string? failureReason = null, float seconds = 2)
    {
        Persistent.GameSequence = new GameSequence(Difficulty) { statistics = statistics, failureReason = failureReason };
        StartScene(screen);
        Step(seconds);
    }

    public void StartScene((int Width, int Height)? screen = null)
    {
        _host?.Dispose();
        var (width, height) = screen ?? (1920, 1080);
        _host = new HeadlessHost(Root, screenWidth: width, screenHeight: height);
        ResultsScene.Register();
        Rondo.Game.Hub.Transitions.TransitionTemplates.Register();
        SceneManager.Register(Persistent.GameplaySceneName, _ => GameplayStarts++);
        SceneManager.Register(Persistent.HubSceneName, _ => HubLoads++);
        _host.Start(Persistent.ResultsSceneName);
    }

    public void Step(float seconds = 1f / 60)
    {
        var frames = Math.Max(1, (int)MathF.Round(seconds * 60));
        Host.Step(frames, 1f / 60);
    }

    /// <summary>Runs frames until the scene transition has finished (at most ten seconds).</summary>
    public void StepThroughTransition()
    {
        Step();
        Host.StepUntil(static () => !Rondo.Game.Hub.Transitions.SceneTransition.Transitioning, 600);
        Step();
    }

    public void PressKey(Key key)
    {
        Host.Input.KeyDown(key);
        Step();
        Host.Input.KeyUp(key);
        Step();
    }

    /// <summary>A press and release at the middle of <paramref name="rect"/>, by mouse or by finger.</summary>
    public void Tap(RectTransform rect, bool mouse)
    {
        var (min, max) = rect.Rect;
        var at = Vector2.Transform((min + max) / 2, rect.LocalToPixels);
        if (mouse)
        {
            Host.Input.Add(new InputEvent(InputEventKind.FingerDown, 0, -1, at, IsMouse: true));
            Host.Input.Add(new InputEvent(InputEventKind.FingerUp, 0, -1, at, IsMouse: true));
        }
        else
        {
            Host.Input.Down(3, at).Up(3, at);
        }
        Step();
    }

    /// <summary>The play records as a fresh start would read them from the saved cache.</summary>
    public PlayStats StoredStats()
    {
        var reloaded = DataLibrary.Load(new LibraryFolders(Root)).GetAwaiter().GetResult();
        return reloaded.LevelMetadata[Level.relativePath].GetDifficultyOrDefault(4)!.stats;
    }

    private void OnLogged(LogMessage message)
    {
        if (message.Level >= LogLevel.Error) _logged.Add(message.Text);
    }

    public IReadOnlyList<string> LoggedErrors => _logged;

    public void Dispose()
    {
        EngineLogSink.MessageLogged -= OnLogged;
        _host?.Dispose();
        DataLibrary.SetInstance(null);
        Persistent.GameSequence = null;
        Persistent.SelectedDifficulty = null;
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
