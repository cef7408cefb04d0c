/*
 * Checks how a slide segment is turned into the ordered sensor groups a player has to pass. Most
 * tests build a path with the Path fixture, run WaypointSearch on its first segment and compare
 * the list, written as text by Describe, with the expected route. The last two go through a Run
 * instead and look at the judge's segment, which takes its waypoints from the table or, failing
 * that, from the sensors nearest its arrows. StartingArrowIndices ties each waypoint to the arrow
 * where it begins.
 */
using Rondo.Core.Chart;
using Rondo.Game.Gameplay.Field.Sensors;
using Rondo.Game.Gameplay.Slides;
using static Rondo.Game.Tests.Gameplay.Slides.SlideFixtures;

namespace Rondo.Game.Tests.Gameplay.Slides;

public class WaypointSearchTests
{
    // Buttons are written as the index, 0 for button 1.
    [Theory]
    [InlineData(SlideType.StraightLine, new[] { 0, 4 }, "A1 B1 C B5 A5")]
    [InlineData(SlideType.StraightLine, new[] { 0, 2 }, "A1 {A2, B2} A3")]
    [InlineData(SlideType.StraightLine, new[] { 0, 3 }, "A1 B2 B3 A4")]
    [InlineData(SlideType.StraightLine, new[] { 0, 7 }, "A1 A8")]
    [InlineData(SlideType.StraightLine, new[] { 0, 5 }, "A1 B8 B7 A6")]
    [InlineData(SlideType.StraightLine, new[] { 6, 1 }, "A7 B8 B1 A2")] // across the top, wrapping the index
    [InlineData(SlideType.RingCw, new[] { 0, 0 }, "A1 A2 A3 A4 A5 A6 A7 A8 A1")]
    [InlineData(SlideType.RingCcw, new[] { 0, 6 }, "A1 A8 A7")]
    [InlineData(SlideType.Fold, new[] { 0, 2 }, "A1 B1 C B3 A3")]
    [InlineData(SlideType.CurveCw, new[] { 0, 4 }, "A1 B2 B3 B4 A5")]
    [InlineData(SlideType.CurveCcw, new[] { 0, 4 }, "A1 B8 B7 B6 A5")]
    // Ends whose B sensor comes early in the loop: round again until the next one would be the end's.
    [InlineData(SlideType.CurveCw, new[] { 0, 3 }, "A1 B2 B3 B4 B5 B6 B7 B8 B1 B2 B3 A4")]
    [InlineData(SlideType.CurveCw, new[] { 0, 0 }, "A1 B2 B3 B4 B5 B6 B7 B8 A1")]
    [InlineData(SlideType.ZigZagS, new[] { 0, 4 }, "A1 B8 B7 C B3 B4 A5")]
    [InlineData(SlideType.ZigZagZ, new[] { 0, 4 }, "A1 B2 B3 C B7 B6 A5")]
    [InlineData(SlideType.ZigZagS, new[] { 0, 2 }, "A1 B8 B7 C B3 B4 A5")] // always ends opposite
    [InlineData(SlideType.EdgeFold, new[] { 0, 2, 4 }, "A1 {A2, B2} A3 {A4, B4} A5")]
    [InlineData(SlideType.EdgeFold, new[] { 0, 4, 5 }, "A1 B1 C B5 A5 A6")]
    [InlineData(SlideType.EdgeCurveCw, new[] { 0, 4 }, "A1 B1 C B6 A7 A8 B1 C B5 A5")]
    [InlineData(SlideType.EdgeCurveCcw, new[] { 0, 4 }, "A1 B1 C B4 A3 A2 B1 C B5 A5")]
    [InlineData(SlideType.EdgeCurveCw, new[] { 0, 1 }, "A1 B1 C B6 A7 A8 {A1, B1} A2")]
    [InlineData(SlideType.EdgeCurveCw, new[] { 0, 2 }, "A1 B1 C B6 A7 A8 B1 B2 A3")]
    [InlineData(SlideType.EdgeCurveCw, new[] { 0, 3 }, "A1 B1 C B6 A7 A8 B1 {B2, C} {B3, B4} A4")]
    [InlineData(SlideType.EdgeCurveCw, new[] { 0, 5 }, "A1 B1 C B6 A7 A8 B1 C B6 A6")]
    [InlineData(SlideType.EdgeCurveCw, new[] { 0, 6 }, "A1 B1 C B6 A7")]
    [InlineData(SlideType.EdgeCurveCw, new[] { 0, 7 }, "A1 B1 C B6 A7 A8")]
    public void ShapesHaveTheirWaypoints(SlideType type, int[] vertices, string expected)
    {
        // In the expected text a space separates one waypoint from the next, and braces hold
        // sensors that share a waypoint. So { 0, 2 } as a straight line reads "A1 {A2, B2} A3":
        // three waypoints, the middle one with two sensors.
        var path = Path(type, vertices);
        var sensors = new List<LocationGroup>();
        // The result is asserted first, so a shape without a table fails here and not as a
        // puzzling text difference.
        Assert.True(WaypointSearch.TryFind(sensors, path, path.segments[0]));
        Assert.Equal(expected, Describe(sensors));
    }

    [Theory]
    [InlineData(SlideType.StraightLine, new[] { 3, 3 })] // a line to its own start
    [InlineData(SlideType.StraightLine, new[] { 0, 0xC0 })] // a sensor vertex
    [InlineData(SlideType.EdgeFold, new[] { 0, 2, 2 })] // second leg back onto itself
    [InlineData(SlideType.RingCw, new[] { 0xA0, 2 })]
    public void SearchFailsWithoutATable(SlideType type, int[] vertices)
    {
        var path = Path(type, vertices);
        // The list starts with a stray sensor, so the check for emptiness proves that a failed
        // search clears what the caller passed in. With an empty list, a search that left old
        // entries behind would pass unnoticed.
        var sensors = new List<LocationGroup> { new(0xA0) };
        Assert.False(WaypointSearch.TryFind(sensors, path, path.segments[0]));
        Assert.Empty(sensors);
    }

    [Fact]
    public void FansHaveNoSingleTable()
    {
        var path = Path(SlideType.Fan, 0, 4);
        // A fan throws where other unsupported paths return false, because it has three edges and
        // each has its own method, tested below.
        Assert.Throws<ArgumentException>(() => WaypointSearch.TryFind(new List<LocationGroup>(), path, path.segments[0]));
    }

    [Fact]
    public void FanEdgesFromButton1()
    {
        // One list serves all three edges. It is cleared between calls so that each text shows a
        // single edge, whether or not the methods empty the list themselves. From button 1 the
        // left edge ends at A6, the right at A4 and the centre at A5.
        var edge = new List<LocationGroup>();
        WaypointSearch.TryFanPathLeft(edge, 0);
        Assert.Equal("A1 B8 B7 {A6, D6}", Describe(edge));
        edge.Clear();
        WaypointSearch.TryFanPathRight(edge, 0);
        Assert.Equal("A1 B2 B3 {A4, D5}", Describe(edge));
        edge.Clear();
        WaypointSearch.TryFanPathCenter(edge, 0);
        Assert.Equal("A1 B1 C {B5, A5}", Describe(edge));
    }

    [Fact]
    public void ArrowsShareOutAmongTableWaypoints()
    {
        // 8.66 / 0.42509675 gives 20 arrows; five waypoints start at k·20/4.
        var run = new Run(Path(SlideType.StraightLine, 0, 4), new SlideJudgeSettings());
        var segment = Assert.IsType<RegularSegmentJudge>(run.Judge.Segments[0]);
        Assert.True(segment.UsesWaypointTable);
        Assert.Equal(20, segment.ArrowCount);
        // The last start, 20, is one past the last arrow index, 19.
        Assert.Equal([0, 5, 10, 15, 20], segment.StartingArrowIndices);
    }

    // Arrows on the line from button 1 inwards sit at radii 4.33 − 0.42509675·(b + 1). Along that lane the
    // nearest sensor is A1 beyond 2.8, B1 beyond 1.0 and C inside it (E1 and E2 are never nearer).
    [Theory]
    [InlineData(false, new[] { 0, 0xC0 }, "A1 B1 C", new[] { 0, 3, 7 })]
    [InlineData(true, new[] { 0, 4 }, "A1 B1 C B5 A5", new[] { 0, 3, 7, 12, 16 })] // the older rule always uses the arrows
    public void WaypointsFallBackToTheArrowsNearestSensors(bool legacy, int[] vertices, string expected,
        int[] firstArrows)
    {
        // The two cases reach the fallback differently: the first ends on a sensor vertex, for
        // which the search finds no table, while the second has a table that the legacy setting
        // passes over.
        var run = new Run(Path(SlideType.StraightLine, vertices), new SlideJudgeSettings(Legacy: legacy));
        var segment = Assert.IsType<RegularSegmentJudge>(run.Judge.Segments[0]);
        Assert.False(segment.UsesWaypointTable);
        Assert.Equal(expected, Describe(segment.Waypoints));
        // Arrow 2 sits at radius 4.33 − 3 · 0.425 = 3.05, still nearest A1, and arrow 3 at 2.63 is
        // the first nearest B1. Past the centre the radii turn negative: arrow 12 at −1.20 opens
        // B5 and arrow 16 at −2.90 opens A5.
        Assert.Equal(firstArrows, segment.StartingArrowIndices);
    }
}
