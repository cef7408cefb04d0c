using BenchmarkDotNet.Attributes;
using Rondo.Audio;
using Rondo.Audio.Output;
using Rondo.Core.Library;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Scenes;
using Rondo.Game.Gameplay;
using Rondo.Game.Gameplay.Flow;

namespace Rondo.Benchmarks;

/// <summary>
/// The frames of a fresh play of the densest real chart (real-09, its Expert chart, at speed 1.5) under auto-play,
/// headless with the render pipeline's CPU side: one operation is one frame of the 30 chart seconds from 100 s,
/// which hold its densest runs of taps, breaks and slides. Every iteration starts a new play (untimed), so that
/// what a play makes the first time it meets a dense run is measured, not only what a warmed play does; the mixer
/// is advanced outside the timing, as it runs on the audio thread in the game. Allocated bytes are per frame.
/// Needs the real charts beside the repository (../shared/charts/real).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 1, iterationCount: 10, invocationCount: 1)]
public class RealChartFrameBenchmarks
{
    private const string Level = "real-09";
    private const int Difficulty = 4;
    private const float Speed = 1.5f;
    private const double WindowStart = 100;
    private const int WindowFrames = 1200; // 30 chart seconds at 1.5 × 1/60 s
    private const long MixerFrames = 735; // 1/60 s at 44.1 kHz

    private string _root = "";
    private Difficulty? _difficulty;
    private HeadlessHost? _host;
    private OfflineAudioOutput? _output;
    private double _reached;
    private string _scene = "";

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "rondo-bench-" + Guid.NewGuid().ToString("N"));
        Rondo.Core.DataFolder.Path = _root;
        var incoming = Path.Combine(_root, "incoming", Level);
        Directory.CreateDirectory(incoming);
        File.Copy(Path.Combine(BenchFiles.RealChartsFolder(), Level, "maidata.txt"), Path.Combine(incoming, "maidata.txt"));
        BenchFiles.WriteSilence(Path.Combine(incoming, "track.wav"), 4000, 180);
        var library = new DataLibrary(new LibraryFolders(_root));
        Directory.CreateDirectory(library.Folders.LevelsDirectory);
        DataLibrary.SetInstance(library);
        if (!library.MoveAndInstallLevel(incoming, useFolderName: true).TryGetLevel(out var level))
            throw new InvalidOperationException($"{Level} did not install.");
        _difficulty = level.GetDifficultyOrDefault(Difficulty) ?? throw new InvalidOperationException($"{Level} has no difficulty {Difficulty}.");
    }

    [IterationSetup]
    public void StartPlay()
    {
        StopPlay();
        var settings = new Settings(_root, UnknownDisplay.Instance);
        settings.Mods.Auto.Enabled = true;
        settings.Mods.Speed.Enabled = true;
        settings.Mods.Speed.Value.Set(Speed);
        _host = new HeadlessHost(_root, new RenderPipeline(), 1920, 1080);
        _output = AudioSystem.InitializeOffline();
        Persistent.Initialize(_root);
        Persistent.Settings = settings;
        GameplayScene.Register();
        SceneManager.Register(Persistent.ResultsSceneName, static _ => { });
        SceneManager.Register(Persistent.HubSceneName, static _ => { });
        var sequence = new GameSequence(_difficulty!);
        sequence.WarmChart();
        Persistent.GameSequence = sequence;
        _host.Start(Persistent.GameplaySceneName);
        _host.Step(0f);
        while (MusicManager.Time < WindowStart)
            Frame();
    }

    [Benchmark(Description = "a frame of real-09 (Expert, speed 1.5), 100 s to 130 s of a fresh play", OperationsPerInvoke = WindowFrames)]
    public void PlayFrame()
    {
        for (var i = 0; i < WindowFrames; i++)
            Frame();
        _reached = MusicManager.Time;
        _scene = SceneManager.ActiveScene.Name;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// The last window ended at {_reached:0.00} s of the chart in scene {_scene}.");
        StopPlay();
        DataLibrary.SetInstance(null);
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Frame()
    {
        _output!.Advance(MixerFrames);
        _host!.Step(1f / 60);
    }

    private void StopPlay()
    {
        if (_host is null)
            return;
        _host.Dispose();
        AudioSystem.Dispose();
        Persistent.GameSequence = null;
        _host = null;
    }
}
