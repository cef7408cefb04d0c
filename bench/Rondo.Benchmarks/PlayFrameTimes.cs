/*
 * Run reads the arguments, points the data folder at a new temporary directory and calls Play,
 * which installs a copy of the level there, plays it on a headless host and returns one Stopwatch
 * tick count per frame. Run then sorts those and prints the figures. DensestRealChart supplies the
 * level when no folder and difficulty are given. Play works through process-wide statics (the data
 * library, the Persistent settings and sequence, the audio system, the allocation probe), so two
 * plays cannot run side by side in one process.
 */
using System.Diagnostics;
using Rondo.Audio;
using Rondo.Core.Chart;
using Rondo.Core.Library;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Scenes;
using Rondo.Game.Gameplay;
using Rondo.Game.Gameplay.Flow;

namespace Rondo.Benchmarks;

/// <summary>
/// Frame times of a whole play, headless: the densest real chart (or a given level folder) under auto-play,
/// at speed 1.5 by default. Each frame is the update of every component plus the render submission (sorting
/// and batching every renderer, without a GPU); the mixer is rendered outside the measured part, as it runs
/// on its own thread in the game. Prints the median, the 99th percentile and the worst frame, and the bytes
/// allocated by frames after the first second of notes.
/// <code>dotnet run -c Release --project bench/Rondo.Benchmarks -- --play-frames [level folder] [difficulty] [speed]</code>
/// </summary>
public static class PlayFrameTimes
{
    private const double Frame = 1.0 / 60;

    public static int Run(string[] args)
    {
        // Folder and difficulty count only as a pair: a lone folder argument is ignored and the
        // densest chart is played.
        var (folder, difficultyId) = args.Length >= 2 ? (args[0], int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture)) : DensestRealChart();
        var speed = args.Length >= 3 ? float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1.5f;

        var root = Path.Combine(Path.GetTempPath(), "rondo-frames-" + Guid.NewGuid().ToString("N"));
        Rondo.Core.DataFolder.Path = root;
        try
        {
            var times = Play(root, folder, difficultyId, speed, out var allocated, out var measured, out var notes);
            // Once sorted, an index is a rank: of 6,000 frames, index 3,000 is the median and
            // 5,940 the 99th percentile.
            Array.Sort(times);
            double Ms(double ticks) => ticks * 1000.0 / Stopwatch.Frequency;
            Console.WriteLine($"level {Path.GetFileName(folder)}, difficulty {difficultyId}, speed {speed}, {notes} notes, {times.Length} frames");
            Console.WriteLine($"frame CPU time: median {Ms(times[times.Length / 2]):0.000} ms, p99 {Ms(times[(int)(times.Length * 0.99)]):0.000} ms, worst {Ms(times[^1]):0.000} ms");
            Console.WriteLine($"allocated after the first second of notes: {allocated} bytes over {measured} frames ({(measured == 0 ? 0 : allocated / (double)measured):0.0} bytes a frame)");
            return 0;
        }
        finally
        {
            // A file still in use must not replace an exception already on its way out with an
            // IOException; the folder then stays behind.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static long[] Play(string root, string folder, int difficultyId, float speed, out long allocated, out int measured, out int notes)
    {
        var settings = new Settings(root, UnknownDisplay.Instance);
        settings.Mods.Auto.Enabled = true;
        settings.Mods.Speed.Enabled = true;
        settings.Mods.Speed.Value.Set(speed);

        var library = new DataLibrary(new LibraryFolders(root));
        Directory.CreateDirectory(library.Folders.LevelsDirectory);
        var incoming = Path.Combine(root, "incoming", Path.GetFileName(folder));
        Directory.CreateDirectory(incoming);
        // The install works on this copy, so the given folder is only read; its subfolders are not
        // copied.
        foreach (var file in Directory.GetFiles(folder))
            File.Copy(file, Path.Combine(incoming, Path.GetFileName(file)));
        if (Directory.GetFiles(incoming, "track.*").Length == 0)
            BenchFiles.WriteSilence(Path.Combine(incoming, "track.wav"), 4000, 60);
        if (!library.MoveAndInstallLevel(incoming, useFolderName: true).TryGetLevel(out var level))
            throw new InvalidOperationException($"{folder} does not install.");
        DataLibrary.SetInstance(library);

        // RONDO_NO_SUBMIT=1 leaves the render pipeline out, so the frame times then hold no
        // submission. The host outlives the try block: it is disposed after the finally has closed
        // the audio.
        using var host = new HeadlessHost(root, Environment.GetEnvironmentVariable("RONDO_NO_SUBMIT") == "1" ? null : new RenderPipeline());
        var output = AudioSystem.InitializeOffline();
        try
        {
            Persistent.Initialize(root);
            Persistent.Settings = settings;
            GameplayScene.Register();
            SceneManager.Register(Persistent.ResultsSceneName, static _ => { });
            var sequence = new GameSequence(level.GetDifficultyOrDefault(difficultyId) ?? throw new InvalidOperationException($"No difficulty {difficultyId}."));
            sequence.WarmChart();
            Persistent.GameSequence = sequence;
            notes = sequence.chart!.noteFrames.Sum(f => f.notes.Count);
            // A first note frame at 2.5 s gives 3.5 here; a chart without note frames gives 1.0.
            var warm = (sequence.chart.noteFrames.Count > 0 ? sequence.chart.noteFrames[0].time : 0) + 1.0;

            host.Start(Persistent.GameplaySceneName);
            host.Step(0f);
            var times = new List<long>(20_000);
            allocated = 0;
            measured = 0;
            // 735 samples at 44.1 kHz, exactly 1/60 s, so the audio and the scene step by the same
            // amount.
            var frames = (long)Math.Round(Frame * 44100);
            // RONDO_ALLOCATION_SITES=1 prints where each allocating frame after the first second allocated (slower frames).
            var probe = Environment.GetEnvironmentVariable("RONDO_ALLOCATION_SITES") == "1" ? new Rondo.Engine.Diagnostics.AllocationProbe() : null;
            Rondo.Engine.Diagnostics.AllocationProbe.Current = probe;
            while (SceneManager.ActiveScene.Name == Persistent.GameplaySceneName)
            {
                output.Advance(frames);
                probe?.Reset();
                // Counts this thread only, so what workers allocate is not in the figure. It is
                // read outside the two timestamps, and after the mixer and the probe's reset have
                // run.
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                host.Step((float)(frames / 44100.0));
                var ticks = Stopwatch.GetTimestamp() - start;
                bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
                // The frame that ends the play starts loading the results: the play is over.
                if (SceneManager.ActiveScene.Name != Persistent.GameplaySceneName || GameManager.Instance is not { FinishCalled: false })
                    break;
                times.Add(ticks);
                // Frames before the warm point are in the times but not in the byte count. The
                // probe's line is printed after the bytes were taken, so its strings count for no
                // frame.
                if (MusicManager.Time >= warm)
                {
                    allocated += bytes;
                    measured++;
                    if (probe is not null && bytes > 0)
                        Console.WriteLine($"frame at {MusicManager.Time:0.000} s allocated {bytes} B: {probe.Describe()}");
                }
            }
            return times.ToArray();
        }
        finally
        {
            Rondo.Engine.Diagnostics.AllocationProbe.Current = null;
            AudioSystem.Dispose();
            DataLibrary.SetInstance(null);
        }
    }

    /// <summary>The real chart that reads with the most notes per second of play.</summary>
    private static (string Folder, int Difficulty) DensestRealChart()
    {
        var best = ("", 0);
        // Lower than a density can be, so even a chart without notes beats having none. On a tie
        // the strict comparison below keeps the first folder in ordinal order.
        var bestDensity = -1.0;
        foreach (var folder in Directory.GetDirectories(BenchFiles.RealChartsFolder()).Order(StringComparer.Ordinal))
        {
            var path = Path.Combine(folder, "maidata.txt");
            if (!File.Exists(path))
                continue;
            var charts = new List<(int Id, byte[] Text)>();
            using (var file = SimaiFile.FromPath(path))
            {
                file.Enumerate((key, value) =>
                {
                    // "inote_5" gives 5; a suffix that is no number is skipped. The text is copied
                    // because it is parsed after the file is closed.
                    if (key.StartsWith("inote_", StringComparison.Ordinal) && int.TryParse(key.AsSpan(6), out var id))
                        charts.Add((id, value.ToArray()));
                });
            }
            foreach (var (id, text) in charts)
            {
                SimaiChart chart;
                // A chart that does not parse is passed over, and the level's others still
                // compete.
                try { chart = SimaiConvert.Deserialize(text); }
                catch (SimaiException) { continue; }
                // 900 notes over 120 s give 7.5. The floor of one second avoids a division by zero
                // and keeps a tiny chart from winning: 3 notes in 0.2 s count as 3, not 15.
                var density = chart.noteFrames.Sum(f => f.notes.Count) / Math.Max(chart.finishTiming, 1f);
                if (density > bestDensity)
                {
                    bestDensity = density;
                    best = (folder, id);
                }
            }
        }
        return best.Item1.Length > 0 ? best : throw new InvalidOperationException("No real chart reads.");
    }
}
