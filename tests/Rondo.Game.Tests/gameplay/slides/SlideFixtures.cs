using Rondo.Core.Chart;
using Rondo.Game.Gameplay.Field.Sensors;
using Rondo.Game.Gameplay.Slides;
using Rondo.Game.Gameplay.Slides.Geometry;

namespace Rondo.Game.Tests.Gameplay.Slides;

/// <summary>Slides built by hand, and a clock that runs a slide against scripted sensor states.</summary>
public static class SlideFixtures
{
    /// <summary>A path of one segment per type, each starting where the last one ended.</summary>
    public static SlidePath Path(int start, params (SlideType Type, int[] Next)[] segments)
    {
        var path = new SlidePath { duration = 1f };
        path.vertices.Add(start);
        foreach (var (type, next) in segments)
        {
            path.segments.Add(new SlideSegment(type, path.vertices.Count - 1));
            path.vertices.AddRange(next);
        }
        return path;
    }

    public static SlidePath Path(SlideType type, params int[] vertices) => Path(vertices[0], (type, vertices[1..]));

    public static int Sensor(string name)
    {
        if (name == "C")
            return 0xC0;
        return ((name[0] - 'A' + 0xA) << 4) | (name[1] - '1');
    }

    public static string Describe(IEnumerable<LocationGroup> waypoints) => string.Join(" ", waypoints);

    /// <summary>Sensors held from a time on, until the next step.</summary>
    public readonly record struct Step(double From, params string[] Held);

    public sealed class Run
    {
        public SlideJudge Judge { get; }
        public SlideTally? Tally { get; private set; }
        public double? JudgedAt { get; private set; }

        public Run(SlidePath path, SlideJudgeSettings settings, float frameTime = 2f)
        {
            var frame = new NoteFrame { time = frameTime };
            frame.slidePaths.Add(path);
            Judge = new SlideJudge(new SlideGeneratorCache());
            Judge.Initialize(frame, path, settings);
        }

        /// <summary>
        /// Runs at 120 frames a second from <paramref name="from"/> until the slide is judged; a sensor counts as
        /// released in a frame when it was held in the frame before and is not now.
        /// </summary>
        public Run Play(double from, params Step[] steps)
        {
            var previous = new HashSet<int>();
            for (var frame = 0; frame < 2000 && Tally is null; frame++)
            {
                var time = from + frame / 120.0;
                var held = new HashSet<int>();
                foreach (var step in steps)
                {
                    if (step.From <= time)
                        held = step.Held.Select(Sensor).ToHashSet();
                }
                var sensors = SensorStates.None;
                foreach (var location in held)
                    sensors.SetPressed(location, true);
                foreach (var location in previous.Except(held))
                    sensors.SetReleasedThisFrame(location, true);
                previous = held;
                if (Judge.Update(time, sensors, out var tally))
                {
                    Tally = tally;
                    JudgedAt = time;
                }
            }
            return this;
        }
    }
}
