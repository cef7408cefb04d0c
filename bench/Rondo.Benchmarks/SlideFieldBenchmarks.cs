using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Rondo.Audio;
using Rondo.Audio.Output;
using Rondo.Core.Library;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Scenes;
using Rondo.Game.Gameplay;
using Rondo.Game.Gameplay.Field.Scheduler;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.Slides;

namespace Rondo.Benchmarks;

/// <summary>
/// The play scene, headless, on the dense-slides fixture under auto-play: one operation is the 3.5 s (210 frames)
/// during which 64 slides move at once, two start and two end every eighth of a second. Only the main thread's
/// frame is timed (the mixer, which runs on the audio thread in the game, is advanced outside the timing), with
/// or without the render pipeline's CPU side (culling, sorting, batching; no GL under the headless host).
/// Each frame's time is kept, and the median and 99th percentile are printed when the run ends.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 2, iterationCount: 12)]
public class SlideFieldBenchmarks
{
    private const double FrameSeconds = 1.0 / 60;
    private const double WindowStart = 6.5;
    private const double WindowEnd = 10.0;
    private const long MixerFrames = 735; // 1/60 s at 44.1 kHz

    private readonly List<double> _frameMilliseconds = new(64 * 1024);
    private string _root = "";
    private HeadlessHost? _host;
    private OfflineAudioOutput? _output;
    private int _mostSlides;
    private Rondo.Engine.Graphics.RenderPipeline? _pipeline;
    private int _mostDrawCalls;
    private int _mostRenderers;

    [Params(false, true)]
    public bool Render { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "rondo-bench-" + Guid.NewGuid().ToString("N"));
        var incoming = Path.Combine(_root, "incoming", "dense-slides");
        Directory.CreateDirectory(incoming);
        File.Copy(Path.Combine(BenchFiles.RepositoryRoot(), "tests", "fixtures", "charts", "dense-slides", "maidata.txt"),
            Path.Combine(incoming, "maidata.txt"));
        BenchFiles.WriteSilence(Path.Combine(incoming, "track.wav"), 8000, 1);

        var settings = new Settings(_root, UnknownDisplay.Instance);
        settings.Mods.Auto.Enabled = true;
        var library = new DataLibrary(new LibraryFolders(_root));
        Directory.CreateDirectory(library.Folders.LevelsDirectory);
        DataLibrary.SetInstance(library);
        if (!library.MoveAndInstallLevel(incoming, useFolderName: true).TryGetLevel(out var level))
            throw new InvalidOperationException("The fixture did not install.");

        _pipeline = Render ? new Rondo.Engine.Graphics.RenderPipeline() : null;
        _host = new HeadlessHost(_root, _pipeline, 1280, 720);
        _output = AudioSystem.InitializeOffline();
        Persistent.Initialize(_root);
        Persistent.Settings = settings;
        GameplayScene.Register();
        SceneManager.Register(Persistent.ResultsSceneName, static _ => { });
        SceneManager.Register(Persistent.HubSceneName, static _ => { });
        var sequence = new GameSequence(level.GetDifficultyOrDefault(1)!);
        sequence.WarmChart();
        Persistent.GameSequence = sequence;
        _host.Start(Persistent.GameplaySceneName);
        _host.Step(0f);
    }

    [IterationSetup]
    public void Rewind()
    {
        // Back to before the first slide, then up to the start of the dense window, untimed.
        NoteUpdater.Instance!.SetTimeAndUpdateActiveNotes(1.5, 0);
        while (MusicManager.Time < WindowStart)
            Advance();
    }

    [Benchmark(Description = "210 frames with 64 slides moving")]
    public void DenseWindow()
    {
        var manager = SlideManager.Instance!;
        while (MusicManager.Time < WindowEnd)
        {
            var start = Stopwatch.GetTimestamp();
            Advance();
            _frameMilliseconds.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            _mostSlides = Math.Max(_mostSlides, manager.ActiveSlides.Count);
            if (_pipeline is not null)
            {
                _mostDrawCalls = Math.Max(_mostDrawCalls, _pipeline.LastDrawCalls);
                _mostRenderers = Math.Max(_mostRenderers, _pipeline.LastRendererCount);
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_frameMilliseconds.Count > 0)
        {
            var sorted = _frameMilliseconds.Order().ToArray();
            Console.WriteLine($"// Render {Render}. Frames timed: {sorted.Length}, up to {_mostSlides} slides on the field; " +
                              $"median {Percentile(sorted, 0.5):F3} ms, p99 {Percentile(sorted, 0.99):F3} ms, " +
                              $"max {sorted[^1]:F3} ms; up to {_mostRenderers} renderers in {_mostDrawCalls} draw calls");
        }
        _host?.Dispose();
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

    private void Advance()
    {
        _output!.Advance(MixerFrames);
        _host!.Step((float)FrameSeconds);
    }

    private static double Percentile(double[] sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}
