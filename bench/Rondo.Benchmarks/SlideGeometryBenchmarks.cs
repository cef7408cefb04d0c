using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rondo.Core.Chart;
using Rondo.Game.Gameplay.Field;
using Rondo.Game.Gameplay.Notes.Slides;

namespace Rondo.Benchmarks;

/// <summary>Building slide curves, evaluating them, and judging a field full of slides for one frame.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class SlideGeometryBenchmarks
{
    private const int Samples = 64;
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
    private double _time;

    [GlobalSetup]
    public void Setup()
    {
        _paths = Shapes.Select(type => new SlidePath
        {
            duration = 1f,
            vertices = { 0, type == SlideType.EdgeFold ? 2 : 4, 4 },
            segments = { new SlideSegment(type, 0) },
        }).ToArray();
        _generators = _paths.Select(p => SlideGenerator.GetGenerator(p, p.segments[0])).ToArray();
        _poses = new ArrowPose[64];

        // Sixty slides on the field at once: rings round the whole field and fans, mixed with the other shapes.
        var cache = new SlideGeneratorCache();
        var frame = new NoteFrame { time = 10f };
        _field = new SlideJudge[60];
        for (var i = 0; i < _field.Length; i++)
        {
            var start = i & 7;
            var path = (i % 3) switch
            {
                0 => Path(SlideType.RingCw, start, start),
                1 => Path(SlideType.Fan, start, (start + 4) & 7),
                _ => Path(Shapes[i % Shapes.Length], start, (start + 4) & 7, (start + 6) & 7),
            };
            frame.slidePaths.Add(path);
            _field[i] = new SlideJudge(cache);
            _field[i].Initialize(frame, path, new SlideJudgeSettings(1));
        }
        _sensors = SensorStates.None.With(0xA0).With(0xB4).With(0xC0);
        _time = 10.5;
    }

    private static SlidePath Path(SlideType type, int start, int end, int third = 0)
    {
        var path = new SlidePath { delay = 0.5f, duration = 100f, vertices = { start, end } };
        if (type == SlideType.EdgeFold)
            path.vertices.Add(third);
        path.segments.Add(new SlideSegment(type, 0));
        return path;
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
            SlideArrowLayout.Layout(_generators[i], _poses.AsSpan(0, Math.Min(count, _poses.Length)));
            total += count;
        }
        return total;
    }

    /// <summary>One frame of judgement for sixty slides on the field (none of them finishes).</summary>
    [Benchmark]
    public int JudgeSixtySlides()
    {
        var judged = 0;
        _time += 1e-4;
        foreach (var slide in _field)
            judged += slide.Update(_time, _sensors, out _) ? 1 : 0;
        return judged;
    }
}
