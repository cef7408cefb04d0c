/*
 * Tests the mirrors that move notes and slides to other places on the field, and the mod that
 * picks one of them. Process changes a frame in place, so a test builds a frame, runs a mirror
 * over it and reads the same objects again. Fixed mirrors are checked against a table and against
 * the geometry; the shuffling ones have no fixed result, so their tests check permutations,
 * agreement between notes and slides, and frequencies. Random draws its static Mapping when it is
 * constructed, SRandom draws one on each Process call.
 */
using Rondo.Core.Chart;
using Rondo.Core.Settings;
using Rondo.Core.Settings.Mirrors;
using ShuffleMirror = Rondo.Core.Settings.Mirrors.Random;

namespace Rondo.Core.Tests.Settings;

// The shuffling mirrors share process-wide tables, so their tests live in this one class (run in sequence).
public class MirrorTests
{
    /// <summary>
    /// The high digit is the group and stays; the low digit is the place. For the 0x00, A and B
    /// groups FlipX gives 7 - i and FlipY gives 3 - i, modulo 8. D and E lie half a step off, so
    /// there it is 8 - i and 4 - i: D1 becomes D7 and E0 becomes E4. FlipXY adds 4 in each ring,
    /// and the centre C0 stays.
    /// </summary>
    public static TheoryData<string, int, int> Locations => new()
    {
        { "FlipX", 0x00, 0x07 },
        { "FlipX", 0xD0, 0xD0 },
        { "FlipX", 0xD1, 0xD7 },
        { "FlipX", 0xA2, 0xA5 },
        { "FlipX", 0xC0, 0xC0 },
        { "FlipY", 0x00, 0x03 },
        { "FlipY", 0xE0, 0xE4 },
        { "FlipY", 0xB5, 0xB6 },
        { "FlipY", 0xD3, 0xD1 },
        { "FlipXY", 0x01, 0x05 },
        { "FlipXY", 0xC0, 0xC0 },
        { "FlipXY", 0xE6, 0xE2 },
        { "None", 0xA4, 0xA4 },
    };

    [Theory]
    [MemberData(nameof(Locations))]
    public void NotesMoveByTheTable(string mirror, int location, int expected)
    {
        var frame = Frame(location);
        Create(mirror).Process(frame);
        Assert.Equal(expected, frame.notes[0].location);
    }

    /// <summary>The tables are real reflections of the play field: checked against the positions' angles.</summary>
    [Theory]
    [InlineData("FlipX")]
    [InlineData("FlipY")]
    [InlineData("FlipXY")]
    public void EveryLocationLandsOnItsGeometricImage(string mirror)
    {
        // Angles are measured counterclockwise from the right. A left-right flip turns a into π -
        // a, an up-down flip into -a, and both together make a half turn.
        var reflect = mirror switch
        {
            "FlipX" => (Func<double, double>)(a => Math.PI - a),
            "FlipY" => a => -a,
            _ => a => a + Math.PI,
        };
        // The centre 0xC0 is left out because it has no angle; the table above covers it.
        foreach (var group in new[] { 0x00, 0xA0, 0xB0, 0xD0, 0xE0 })
        {
            for (var index = 0; index < 8; index++)
            {
                var location = group | index;
                var frame = Frame(location);
                Create(mirror).Process(frame);
                var moved = frame.notes[0].location;
                // Several groups share the same angles, so the angle alone would not reveal a note
                // that landed in the wrong ring.
                Assert.Equal(group, moved & 0xF0);
                var difference = Angle(moved) - reflect(Angle(location));
                // The remainder removes whole turns. FlipX moves index 0 to 7, whose angle is
                // -11π/8, while the reflected angle is 5π/8; the difference of -2π must count as
                // 0.
                Assert.Equal(0, Math.Abs(Math.IEEERemainder(difference, 2 * Math.PI)), 9);
            }
        }
    }

    /// <summary>
    /// One flip reverses the sense of turning, two cancel out. So FlipX and FlipY change clockwise
    /// into counterclockwise, and FlipXY keeps it.
    /// </summary>
    [Theory]
    [InlineData("FlipX", new[] { 0x07, 0x05 }, SlideType.RingCcw)]
    [InlineData("FlipY", new[] { 0x03, 0x01 }, SlideType.RingCcw)]
    [InlineData("FlipXY", new[] { 0x04, 0x06 }, SlideType.RingCw)]
    public void ASlideFollowsItsStarAndReflectionsReverseItsTurn(string mirror, int[] vertices, SlideType type)
    {
        // Button 1 to 3, clockwise.
        var frame = Frame(0x00);
        frame.slidePaths.Add(Slide([0x00, 0x02], SlideType.RingCw));

        Create(mirror).Process(frame);

        Assert.Equal(vertices, frame.slidePaths[0].vertices);
        Assert.Equal(type, frame.slidePaths[0].segments[0].type);
        // The star and the first vertex mark the same spot, so both must be moved by the same
        // mapping or the slide would start away from its star.
        Assert.Equal(frame.notes[0].location, frame.slidePaths[0].vertices[0]);
    }

    [Theory]
    [InlineData("FlipX")]
    [InlineData("FlipY")]
    [InlineData("FlipXY")]
    [InlineData("Random")]
    [InlineData("SRandom")]
    public void VerticesFollowTheNoteTableIncludingTheCentreAndSensorsBetweenButtons(string mirror)
    {
        // One start for several kinds of place, with the centre last. The results of the shuffles
        // cannot be listed, so each path is compared with its own note.
        var starts = new[] { 0x01, 0xD1, 0xE5, 0xA3, 0xC0 };
        var frame = new NoteFrame { time = 1 };
        foreach (var start in starts)
        {
            frame.notes.Add(new Note { location = start, category = NoteCategory.Tap, styles = NoteStyles.Star });
            frame.slidePaths.Add(Slide([start, 0xC0, start], SlideType.StraightLine, SlideType.StraightLine));
        }

        Create(mirror).Process(frame);

        for (var i = 0; i < starts.Length; i++)
        {
            var path = frame.slidePaths[i].vertices;
            Assert.Equal(frame.notes[i].location, path[0]);
            // The start occurs twice in the path; both copies must land together, which also rules
            // out a new shuffle in the middle of a frame.
            Assert.Equal(frame.notes[i].location, path[2]);
            Assert.Equal(0xC0, path[1]);
        }
        Assert.Equal(0xC0, frame.notes[^1].location);
    }

    [Theory]
    [InlineData(SlideType.StraightLine, SlideType.StraightLine)]
    [InlineData(SlideType.RingCw, SlideType.RingCcw)]
    [InlineData(SlideType.RingCcw, SlideType.RingCw)]
    [InlineData(SlideType.Fold, SlideType.Fold)]
    [InlineData(SlideType.CurveCw, SlideType.CurveCcw)]
    [InlineData(SlideType.CurveCcw, SlideType.CurveCw)]
    [InlineData(SlideType.ZigZagS, SlideType.ZigZagZ)]
    [InlineData(SlideType.ZigZagZ, SlideType.ZigZagS)]
    [InlineData(SlideType.EdgeFold, SlideType.EdgeFold)]
    [InlineData(SlideType.EdgeCurveCw, SlideType.EdgeCurveCcw)]
    [InlineData(SlideType.EdgeCurveCcw, SlideType.EdgeCurveCw)]
    [InlineData(SlideType.Fan, SlideType.Fan)]
    public void ReflectionsReverseEachShapesTurnAndKeepSegmentStarts(SlideType type, SlideType reflected)
    {
        // Shuffles keep the shape as it is, since an arbitrary permutation does not reverse the
        // turn in any consistent way.
        foreach (var (mirror, expected) in new[] { ("FlipX", reflected), ("FlipY", reflected), ("FlipXY", type), ("Random", type), ("SRandom", type) })
        {
            var frame = Frame(0x00);
            frame.slidePaths.Add(Slide([0x00, 0x03, 0x06], type, type));
            frame.slidePaths[0].segments[1].startIndex = 1;

            Create(mirror).Process(frame);

            Assert.Equal([expected, expected], frame.slidePaths[0].segments.Select(s => s.type));
            // startIndex counts positions in the vertex list. A mirror changes the vertices but
            // not their order, so the index must survive a change of type.
            Assert.Equal([0, 1], frame.slidePaths[0].segments.Select(s => s.startIndex));
        }
    }

    [Fact]
    public void RandomKeepsOnePermutationForThePlay()
    {
        var mirror = new ShuffleMirror();
        // The frames start out identical, so equal results mean that one permutation was used for
        // all of them.
        var frames = Enumerable.Range(0, 20).Select(_ => AllButtonsAndSensors()).ToList();
        foreach (var frame in frames)
            mirror.Process(frame);

        Assert.All(frames, frame => Assert.Equal(frames[0].notes.Select(n => n.location), frame.notes.Select(n => n.location)));
        AssertPermutedWithinGroups(frames[0]);
        // The first eight notes are 0x00 to 0x07 in order, so their new locations spell out the
        // table itself. Mapping is static, and constructing another mirror before this line would
        // replace it.
        Assert.Equal(ShuffleMirror.Mapping.Select(i => i), frames[0].notes.Take(8).Select(n => n.location));
    }

    [Fact]
    public void SRandomShufflesEveryFrameAnew()
    {
        var mirror = new SRandom();
        var frames = Enumerable.Range(0, 50).Select(_ => AllButtonsAndSensors()).ToList();
        foreach (var frame in frames)
        {
            mirror.Process(frame);
            AssertPermutedWithinGroups(frame);
            // This must be read before the next Process call, which shuffles the table again.
            // Notes 8 to 15 are the A sensors, hence the 0xA0.
            Assert.Equal(SRandom.Mapping.Select(i => 0xA0 | i), frame.notes.Skip(8).Take(8).Select(n => n.location));
        }

        // With eight equally likely places, 50 frames showing the same one would be practically
        // impossible.
        Assert.True(frames.Select(f => f.notes[0].location).Distinct().Count() > 1);
    }

    [Fact]
    public void ShufflesMakeEveryOrderEquallyLikely()
    {
        // Each direction must reach each place about 1/8 of the time; a shuffle that never leaves a
        // direction in place (or favours one) falls far outside these bounds.
        const int trials = 8000;
        var counts = new int[8, 8];
        for (var t = 0; t < trials; t++)
        {
            // Constructing the mirror is what draws a new table, so the instance itself is not
            // needed.
            _ = new ShuffleMirror();
            for (var i = 0; i < 8; i++)
                counts[i, ShuffleMirror.Mapping[i]]++;
        }
        for (var i = 0; i < 8; i++)
            for (var j = 0; j < 8; j++)
                Assert.InRange(counts[i, j], 800, 1200);
    }

    /// <summary>
    /// A disabled mod gives None before its type is looked at, so even the undefined value 42 does
    /// no harm there.
    /// </summary>
    [Theory]
    [InlineData(true, MirrorType.None, typeof(None))]
    [InlineData(true, MirrorType.MirrorX, typeof(FlipX))]
    [InlineData(true, MirrorType.MirrorY, typeof(FlipY))]
    [InlineData(true, MirrorType.MirrorXY, typeof(FlipXY))]
    [InlineData(true, MirrorType.Random, typeof(ShuffleMirror))]
    [InlineData(true, MirrorType.SRandom, typeof(SRandom))]
    [InlineData(false, MirrorType.MirrorX, typeof(None))]
    [InlineData(false, (MirrorType)42, typeof(None))]
    public void TheModGivesTheMirrorOfItsType(bool enabled, MirrorType type, Type mirror)
    {
        var mod = new MirrorMod { Enabled = enabled };
        mod.MirrorType.Set(type);
        Assert.IsType(mirror, mod.GetMirror());
    }

    [Fact]
    public void AnUnknownTypeOfAnEnabledModIsRefused()
    {
        var mod = new MirrorMod { Enabled = true };
        // SetBoxed accepts a number that the enum does not define. The exception comes later, when
        // the enabled mod has to choose a mirror.
        mod.MirrorType.SetBoxed(42, null);
        Assert.Throws<ArgumentOutOfRangeException>(() => mod.GetMirror());
    }

    [Fact]
    public void AChartIsMirroredFrameByFrame()
    {
        var chart = new SimaiChart();
        chart.noteFrames.Add(Frame(0x00));
        chart.noteFrames.Add(Frame(0x06));

        new FlipXY().ApplyTo(chart);

        // The half turn adds 4 modulo 8, so 0 becomes 4 and 6 becomes 2.
        Assert.Equal([0x04, 0x02], chart.noteFrames.Select(f => f.notes[0].location));
    }

    /// <summary>
    /// Each call makes a new instance, which for Random also means a new permutation. An unknown
    /// name throws, so a misspelt test row cannot pass by accident.
    /// </summary>
    private static IMirror Create(string name) => name switch
    {
        "None" => new None(),
        "FlipX" => new FlipX(),
        "FlipY" => new FlipY(),
        "FlipXY" => new FlipXY(),
        "Random" => new ShuffleMirror(),
        "SRandom" => new SRandom(),
        _ => throw new ArgumentException(name),
    };

    /// <summary>Angle of a location on the field: 3π/8 − i·π/4, a further π/8 for D and E.</summary>
    private static double Angle(int location)
    {
        var group = location & 0xF0;
        var angle = 3 * Math.PI / 8 - (location & 7) * Math.PI / 4;
        // The extra π/8 puts D0 and E0 at exactly π/2, the top of the field, which is why FlipX
        // leaves D0 where it is.
        return group is 0xD0 or 0xE0 ? angle + Math.PI / 8 : angle;
    }

    private static NoteFrame Frame(int location)
    {
        var frame = new NoteFrame { time = 1 };
        // The category follows from the location, so a sensor is not passed to a mirror as a tap.
        frame.notes.Add(new Note { location = location, category = LocationUtilities.IsTap(location) ? NoteCategory.Tap : NoteCategory.Touch });
        return frame;
    }

    /// <summary>
    /// The order matters to the callers: indexes 0 to 7 are the buttons, 8 to 15 the A sensors, 16
    /// to 23 the E sensors, and the centre comes last.
    /// </summary>
    private static NoteFrame AllButtonsAndSensors()
    {
        var frame = new NoteFrame { time = 1, isEach = true };
        foreach (var group in new[] { 0x00, 0xA0, 0xE0 })
            for (var i = 0; i < 8; i++)
                frame.notes.Add(new Note { location = group | i });
        frame.notes.Add(new Note { location = 0xC0 });
        return frame;
    }

    private static void AssertPermutedWithinGroups(NoteFrame frame)
    {
        // Grouping uses the locations after the move. A note that strayed into another group, or
        // two notes in one place, would break the run from 0 to 7; the order inside a group is
        // free.
        foreach (var group in frame.notes.GroupBy(n => n.location & 0xF0))
        {
            if (group.Key == 0xC0)
                Assert.All(group, n => Assert.Equal(0xC0, n.location));
            else
                Assert.Equal(Enumerable.Range(0, 8), group.Select(n => n.location & 0xF).Order());
        }
    }

    private static SlidePath Slide(int[] vertices, params SlideType[] types)
    {
        var path = new SlidePath { duration = 1 };
        path.vertices.AddRange(vertices);
        // Segment i starts at vertex i, so a path needs one vertex more than it has types.
        path.segments.AddRange(types.Select((t, i) => new SlideSegment(t, i)));
        return path;
    }
}
