/*
 * Times slide geometry and slide judging directly, with no scene, host or audio. Setup builds a
 * one-segment path and a generator for each entry of Shapes, and a field of judges from the
 * dense-slides fixture; the benchmarks then work on these arrays. Each benchmark returns a sum or
 * count of its work, so the work cannot be dropped as unused. The judges and the frame counter
 * live on from one call to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rondo.Core.Chart;
using Rondo.Game.Gameplay.Field.Sensors;
using Rondo.Game.Gameplay.Slides;
using Rondo.Game.Gameplay.Slides.Geometry;

namespace Rondo.Benchmarks;

/// <summary>Building slide curves, evaluating them, and judging a field full of slides for one frame.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SlideGeometryBenchmarks
{
    private const int Samples = 64;
    /// <summary>
    /// Setup keeps this order in the paths and generators, and LayOutArrows pairs a shape with its
    /// generator by index.
    /// </summary>
    private static readonly SlideType[] Shapes =
    [
        SlideType.StraightLine, SlideType.RingCw, SlideType.RingCcw, SlideType.Fold, SlideType.CurveCw,
        SlideType.CurveCcw, SlideType.ZigZagS, SlideType.ZigZagZ, SlideType.EdgeFold, SlideType.EdgeCurveCw,
        SlideType.EdgeCurveCcw,
    ];

    private SlidePath[] _paths = [];
    private SlideGenerator[] _generators = [];
    private ArrowPose[] _poses = [];
    private SlideJudge[] _field = [];
    private SensorStates _sensors;

    [GlobalSetup]
    public void Setup()
    {
        // EdgeFold gets the vertices 0, 2, 4; the other shapes get 0, 4, 4.
        _paths = Shapes.Select(type => new SlidePath
        {
            duration = 1f,
            vertices = { 0, type == SlideType.EdgeFold ? 2 : 4, 4 },
            segments = { new SlideSegment(type, 0) },
        }).ToArray();
        _generators = _paths.Select(p => SlideGenerator.GetGenerator(p, p.segments[0])).ToArray();
        _poses = new ArrowPose[64];

        // The dense fixture: every slide moving at 8 s (fans and full-turn rings), none ending before 8.5 s.
        var chart = ReadFixture("dense-slides");
        var cache = new SlideGeneratorCache();
        var field = new List<SlideJudge>();
        foreach (var frame in chart.noteFrames)
        {
            foreach (var path in frame.slidePaths)
            {
                var judge = new SlideJudge(cache);
                judge.Initialize(frame, path, new SlideJudgeSettings(1));
                // The judging clock runs from 8.0 to just under 8.5 s, so a slide kept here has
                // started before the first judged frame and does not reach its end within the
                // cycle. One that ends at exactly 8.5 s is left out.
                if (frame.time <= FieldTime && judge.EndTime > FieldTime + 0.5)
                    field.Add(judge);
            }
        }
        _field = field.ToArray();
        // An empty field would time an empty loop and still look like a result.
        if (_field.Length == 0)
            throw new InvalidDataException("The dense fixture has no slide moving at 8 s.");
        _sensors = SensorStates.None.With(0xA0).With(0xB4).With(0xC0);
    }

    private const double FieldTime = 8.0;
    private int _frame;

    private static SimaiChart ReadFixture(string name)
    {
        // Climbs from the build output to the first folder that holds Rondo.slnx, so the depth of
        // the output path does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(System.IO.Path.Combine(dir.FullName, "Rondo.slnx")))
                continue;
            using var file = SimaiFile.FromPath(System.IO.Path.Combine(dir.FullName, "tests", "fixtures", "charts",
                name, "maidata.txt"));
            if (!file.TryGetValueSpan("inote_1", out var text))
                throw new InvalidDataException($"{name} has no chart.");
            // Parsed before the return disposes the file that the text was taken from.
            return SimaiConvert.Deserialize(text);
        }
        throw new DirectoryNotFoundException("No repository root above " + AppContext.BaseDirectory);
    }

    /// <summary>One generator of each of the eleven shapes.</summary>
    [Benchmark]
    public int GenerateEachShape()
    {
        var count = 0;
        foreach (var path in _paths)
            count += SlideGenerator.GetGenerator(path, path.segments[0]) is null ? 0 : 1;
        return count;
    }

    /// <summary>64 points on each of the eleven shapes (704 evaluations).</summary>
    [Benchmark]
    public Vector2 EvaluateEachShape()
    {
        var sum = Vector2.Zero;
        foreach (var generator in _generators)
        {
            for (var i = 0; i < Samples; i++)
            {
                // Dividing by 63 puts the first sample at 0 and the last at 1, so both ends of the
                // curve are evaluated. The rotation goes into the sum so that both outputs are
                // used.
                generator.GetPoint(i / (Samples - 1f), out var position, out var rotation);
                sum += position + new Vector2(rotation, 0f);
            }
        }
        return sum;
    }

    /// <summary>Arrows of every shape laid out into a reused buffer.</summary>
    [Benchmark]
    public int LayOutArrows()
    {
        var total = 0;
        for (var i = 0; i < _generators.Length; i++)
        {
            var count = SlideArrowLayout.GetArrowCount(Shapes[i], _generators[i].Length);
            // Each shape overwrites the poses of the one before. The slice is capped at the
            // buffer's 64 poses, while the total adds the full count: 80 arrows would lay out 64
            // and add 80.
            SlideArrowLayout.Layout(_generators[i], _poses.AsSpan(0, Math.Min(count, _poses.Length)));
            total += count;
        }
        return total;
    }

    /// <summary>One frame of judgement for the dense field (64 slides; the clock cycles through half a second).</summary>
    [Benchmark]
    public int JudgeDenseField()
    {
        var judged = 0;
        // Call 0 judges at 8.0 s, call 29 at about 8.483 s, and call 30 is back at 8.0 s with the
        // same judges.
        var time = FieldTime + (_frame++ % 30) / 60.0;
        foreach (var slide in _field)
            judged += slide.Update(time, _sensors, out _) ? 1 : 0;
        return judged;
    }
}
