/*
 * Holds the chart fixtures to the content other tests count on, so a changed fixture or a changed
 * reading of the notation fails here. Single loads the only chart of a fixture and Number prints
 * its times in a short form. Small fixtures are written out as one string and compared whole; the
 * dense ones are checked by counts, kinds and overlap.
 */
using System.Globalization;
using Rondo.Core.Chart;

namespace Rondo.Core.Tests.Content;

// The chart fixtures under tests/fixtures/charts promise other tests a particular content
// (see the README there); these tests hold them to it.
public class FixtureChartTests
{
    /// <summary>
    /// Fails unless the container holds exactly one inote_ chart.
    /// </summary>
    private static SimaiChart Single(string fixture) => Assert.Single(ChartFiles.ReadAll(ContentPaths.Fixture(fixture))).Value;

    /// <summary>
    /// Prints at most three decimals and no trailing zeros, so 1.25 stays "1.25", 2 becomes "2" and
    /// smaller rounding differences do not show.
    /// </summary>
    private static string Number(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    [Fact]
    public void EveryFixtureHasItsChartAndIsDescribed()
    {
        var readme = File.ReadAllText(Path.Combine(ContentPaths.FixturesFolder, "README.md"));
        foreach (var folder in Directory.GetDirectories(ContentPaths.FixturesFolder))
        {
            var name = Path.GetFileName(folder);
            // ReadAll throws on notation it cannot convert, so this also proves that each fixture
            // can be read.
            Assert.NotEmpty(ChartFiles.ReadAll(Path.Combine(folder, "maidata.txt")));
            // The backticks and slash make sure the folder itself is described; a plain word like
            // "comments" in the text would not be enough.
            Assert.Contains($"`{name}/`", readme);
        }
    }

    [Fact]
    public void SlideShapesHoldOneSlideOfEveryTypeTwoSecondsApart()
    {
        var chart = Single("slide-shapes");
        var frames = chart.noteFrames;
        Assert.Equal(13, frames.Count);
        Assert.Equal(Enumerable.Range(1, 13).Select(i => 2f * i), frames.Select(f => f.time));
        Assert.All(frames, f => Assert.Single(Assert.Single(f.slidePaths).segments));
        var types = frames.Select(f => f.slidePaths[0].segments[0].type).ToHashSet();
        // Compares against the enum itself, so a new SlideType value fails here until the fixture
        // has a slide for it.
        Assert.Equal(Enum.GetValues<SlideType>().ToHashSet(), types);
        // One second of delay plus one of movement makes each slide end just as the next frame,
        // two seconds on, begins.
        Assert.All(frames, f => Assert.Equal((1f, 1f), (f.slidePaths[0].delay, f.slidePaths[0].duration)));
    }

    [Fact]
    public void DenseSlidesPutSixtySlidesOnTheFieldAtOnce()
    {
        // A slide counts as on the field from the end of its delay until its duration has run out.
        var slides = Single("dense-slides").noteFrames
            .SelectMany(f => f.slidePaths.Select(p => (Start: f.time + p.delay, End: f.time + p.delay + p.duration, p.segments[0].type)))
            .ToList();
        Assert.Contains(slides, s => s.type == SlideType.Fan);
        Assert.Contains(slides, s => s.type is SlideType.RingCw or SlideType.RingCcw);
        // The number of overlapping slides only rises when one starts, so checking the start times
        // finds the maximum. The end is exclusive: a slide ending at 4 is not counted with one
        // starting at 4.
        var busiest = slides.Max(s => slides.Count(o => o.Start <= s.Start && s.Start < o.End));
        Assert.InRange(busiest, 60, 80);
    }

    [Fact]
    public void DenseNotesMixEveryTapAndTouchKind()
    {
        var chart = Single("dense-notes");
        var notes = chart.noteFrames.SelectMany(f => f.notes).ToList();
        Assert.True(notes.Count >= 1000, $"{notes.Count} notes");
        Assert.All(chart.noteFrames, f => Assert.InRange(f.notes.Count, 2, 3));
        Assert.Contains(notes, n => n.category == NoteCategory.Hold && LocationUtilities.IsTap(n.location));
        Assert.Contains(notes, n => n.category == NoteCategory.Hold && LocationUtilities.IsTouch(n.location));
        // Both directions matter: each of these six groups must occur and no other may.
        Assert.Equal([0, 0xA, 0xB, 0xC, 0xD, 0xE], notes.Select(n => LocationUtilities.ToNoteGroup(n.location)).Distinct().Order());
    }

    // Frames as "time:location/category[/styles][/length]" separated by spaces, slides as "type:vertices".
    [Theory]
    [InlineData("ring-shortest", "",
        "RingCw:0,2 RingCcw:2,0 RingCcw:0,4 RingCw:0,3 RingCw:4,7 RingCw:7,1 RingCcw:5,A2")]
    [InlineData("step-seconds", "0:0/Tap 0.5:1/Tap 1:2/Tap 1.25:3/Hold/Hold/0.25 1.5:4/Tap 1.75:5/Tap 2.75:6/Tap 3.75:7/Hold/Hold/1.5", "")]
    [InlineData("pseudo-each", "0:0/Tap 0:1/Tap 0:2/Tap 0.5*:3/Tap,4/Tap 1:5/Tap 1*:6/Tap,7/Tap 1.5:0/Tap 1.5:1/Tap 1.875:2/Tap", "")]
    [InlineData("comments", "0:0/Tap 0.5:1/Tap 1:2/Hold/Hold/0.5 1.5:3/Tap 2:4/Tap", "")]
    [InlineData("star-marks", "0:0/Tap/Star 0.5:1/Tap/Star, Spinning 1:2/Tap 2.5:5/Hold/Hold, Star/0.5 3:6/Break/Star",
        "StraightLine:2,6 StraightLine:3,7 StraightLine:4,0!")]
    public void SmallNotationFixturesReadAsDescribed(string fixture, string frames, string slides)
    {
        var chart = Single(fixture);
        // An empty expected string means that side is not checked; ring-shortest, for instance,
        // compares only its slides.
        if (frames.Length > 0)
        {
            // A "*" after the time marks an each frame, and locations are in hex.
            // "1.25:3/Hold/Hold/0.25" is a note at 1.25 s on location 3 with category Hold, style
            // Hold and a length of 0.25 s.
            Assert.Equal(frames, string.Join(" ", chart.noteFrames.Where(f => f.notes.Count > 0).Select(f =>
                Number(f.time) + (f.isEach ? "*" : "") + ":" + string.Join(",", f.notes.Select(n =>
                    $"{n.location:X}/{n.category}" + (n.styles == NoteStyles.None ? "" : $"/{n.styles}") +
                    (n.length == 0 ? "" : "/" + Number(n.length)))))));
        }

        if (slides.Length > 0)
        {
            // Only the first segment's type is printed, followed by the path's vertices in hex; a
            // closing "!" stands for noIntroAnimation.
            Assert.Equal(slides, string.Join(" ", chart.noteFrames.SelectMany(f => f.slidePaths).Select(p =>
                p.segments[0].type + ":" + string.Join(",", p.vertices.Select(v => v.ToString("X"))) + (p.noIntroAnimation ? "!" : ""))));
        }
    }

    [Fact]
    public void StepSecondsRecordTheirTempos()
    {
        var chart = Single("step-seconds");
        Assert.Equal("0/120/4 1/240/4 1.75/60/4 3.75/60/4",
            string.Join(" ", chart.tempoChanges.Select(t => $"{Number(t.time)}/{Number(t.tempo)}/{Number(t.subdivisions)}")));
        // The finish comes one step of 1 s after the last step at 3.75 and not at 5.25, where the
        // 1.5 s hold placed there ends.
        Assert.Equal(4.75f, chart.finishTiming);
    }

    [Fact]
    public void PseudoEachKeepsOnlyTheFirstTempoOfAnInstant()
    {
        var chart = Single("pseudo-each");
        Assert.Equal("0/120/4 1.5/140/4",
            string.Join(" ", chart.tempoChanges.Select(t => $"{Number(t.time)}/{Number(t.tempo)}/{Number(t.subdivisions)}")));
        // Steps after 1.5 last 0.375 s (1.5, 1.875, 2.25), whereas a quarter at the recorded 140
        // would last about 0.429 s. The recorded tempo of an instant is therefore not always the
        // one that spaces the notes.
        Assert.Equal(2.25f, chart.finishTiming);
    }
}
