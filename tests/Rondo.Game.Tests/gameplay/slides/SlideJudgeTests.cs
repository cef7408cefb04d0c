/*
 * Checks how a slide is judged from sensor states: which waypoints a finger clears, when the slide
 * is reported, and what the report says. Most tests build a path with Slide or Chain, let Run.Play
 * feed scripted steps at 120 frames a second, and read the tally and the segments afterwards; a
 * few call the judge directly to control single frames. All paths share one clock, with the star
 * note at 2.0 s and the star moving from 2.5 to 3.5 s. Straight slides from vertex 0 to 4 cross
 * the waypoints A1 B1 C B5 A5.
 */
using System.Numerics;
using Rondo.Core.Chart;
using Rondo.Core.Scoring;
using Rondo.Game.Gameplay.Field.Sensors;
using Rondo.Game.Gameplay.Slides;
using Rondo.Game.Gameplay.Slides.Geometry;
using static Rondo.Game.Tests.Gameplay.Slides.SlideFixtures;

namespace Rondo.Game.Tests.Gameplay.Slides;

public class SlideJudgeTests
{
    // The star note is at 2.0 s; the star moves from 2.5 s to 3.5 s.
    private const double End = 3.5;
    /// <summary>
    /// The length of a straight slide from vertex 0 to vertex 4; expected distances are shares of
    /// it.
    /// </summary>
    private const float StraightLength = 8.66f;

    private static SlidePath Slide(SlideType type, params int[] vertices)
    {
        var path = Path(type, vertices);
        // Path sets a duration of 1 s and Run puts the frame at 2.0 s, so this delay is what makes
        // the star move from 2.5 to 3.5 s.
        path.delay = 0.5f;
        return path;
    }

    /// <summary>
    /// Like Slide, for several segments. They share the single duration of 1 s, so a longer chain
    /// means a faster star.
    /// </summary>
    private static SlidePath Chain(int start, params (SlideType, int[])[] segments)
    {
        var path = Path(start, segments);
        path.delay = 0.5f;
        return path;
    }

    /// <summary>What the statistics make of a slide report: the finish window, then the distance rules.</summary>
    private static JudgeData Grade(SlideTally tally)
    {
        var data = tally.Incomplete ? JudgeData.Miss : JudgementWindows.SlideFinish.Judge(tally.TimeFromEnd);
        // Up to the end, the distance the star still has to go sets a lowest grade. Finishing at
        // 2.4 s is 1.1 s early, a miss by time, but 8.66 is below 11 and lifts it to Great. Better
        // grades compare as smaller, so the floor can only improve the result.
        if (tally.TimeFromEnd <= 0)
        {
            var floor = tally.DistanceToEnd < 6 ? JudgeGrade.CriticalPerfect
                : tally.DistanceToEnd < 11 ? JudgeGrade.Great : JudgeGrade.Good;
            if (floor < data.Grade)
                data.SetGradeLossy(floor);
        }
        else if (tally.Incomplete)
        {
            // Unfinished slides are graded by what is left open: 0.4 · 8.66 = 3.46 is below 4.5
            // and gives Good, while 0.6 · 8.66 = 5.2 stays a Miss.
            data.SetGradeLossy(tally.DistanceToEnd < 4.5 ? JudgeGrade.Good : JudgeGrade.Miss);
        }
        return data;
    }

    /// <summary>
    /// One scripted run and what it must lead to. Distance is the star's remaining way for a
    /// finished slide, but the length still uncleared for an incomplete one.
    /// </summary>
    public record Trace(string Name, Step[] Steps, double JudgedAt, bool Incomplete, float Distance,
        JudgeGrade Grade, JudgeState State)
    {
        /// <summary>
        /// Shows the short name in the test list instead of all the record's values.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// A step holds its sensors until the next step begins, and a step without sensors lifts the
    /// finger. Incomplete traces are expected at End + 0.6, when the finish window has run out.
    /// </summary>
    public static TheoryData<Trace> StraightTraces() => new()
    {
        // Following the star: A5 is reached 0.15 s before the end with 15 % of the path still to go.
        new("on time", [new(2.0, "A1"), new(2.6, "B1"), new(2.95, "C"), new(3.1, "B5"), new(3.35, "A5")],
            3.35, false, 0.15f * StraightLength, JudgeGrade.CriticalPerfect, JudgeState.Exact),
        // Done before the star moves: the timing alone is a miss, but a whole path ahead (< 11) lifts it.
        new("early", [new(2.0, "A1"), new(2.1, "B1"), new(2.2, "C"), new(2.3, "B5"), new(2.4, "A5")],
            2.4, false, StraightLength, JudgeGrade.Great, JudgeState.Early),
        new("late", [new(2.0, "A1"), new(3.0, "B1"), new(3.4, "C"), new(3.6, "B5"), new(3.8, "A5")],
            3.8, false, 0f, JudgeGrade.Great, JudgeState.Late),
        // Lifting clears the waypoint left, so C counts: 1 − 2/5 of the path is open (≥ 4.5).
        new("lifted after C", [new(2.0, "A1"), new(2.6, "B1"), new(2.95, "C"), new(3.1)],
            End + 0.6, true, 0.6f * StraightLength, JudgeGrade.Miss, JudgeState.Late),
        new("lifted after B5", [new(2.0, "A1"), new(2.6, "B1"), new(2.95, "C"), new(3.1, "B5"), new(3.3)],
            End + 0.6, true, 0.4f * StraightLength, JudgeGrade.Good, JudgeState.Late),
        // One skipped waypoint at a time is within the tolerance of 1.
        new("skipping C", [new(2.0, "A1"), new(2.6, "B1"), new(3.0, "B5"), new(3.3, "A5")],
            3.3, false, 0.2f * StraightLength, JudgeGrade.CriticalPerfect, JudgeState.Exact),
        // Lifted at A1 and put down at A5: the scan from B1 never reaches A5.
        new("jump to the end", [new(2.0, "A1"), new(2.6), new(3.0, "A5")],
            End + 0.6, true, StraightLength, JudgeGrade.Miss, JudgeState.Late),
        // Held before the star note's time: nothing is examined yet.
        new("too soon", [new(1.0, "A1", "B1", "C", "B5", "A5"), new(1.99)],
            End + 0.6, true, StraightLength, JudgeGrade.Miss, JudgeState.Late),
    };

    [Theory]
    [MemberData(nameof(StraightTraces))]
    public void StraightTracesGetTheirGrades(Trace trace)
    {
        var run = new Run(Slide(SlideType.StraightLine, 0, 4), new SlideJudgeSettings(Tolerance: 1))
            .Play(0.5, trace.Steps);
        var tally = Assert.NotNull(run.Tally);
        // An unfinished slide is judged in the first frame past the end and the finish window.
        Assert.InRange(run.JudgedAt!.Value, trace.JudgedAt - 1e-6, trace.JudgedAt + 1 / 120.0 + 1e-6);
        Assert.Equal(trace.Incomplete, tally.Incomplete);
        Assert.Equal(run.JudgedAt.Value - End, tally.TimeFromEnd, 1e-6);
        // A finished slide reports how far the star still is from the end at the actual frame: at
        // 3.35 s it has moved for 0.85 s, leaving 0.15 · 8.66 = 1.3.
        Assert.Equal(trace.Incomplete ? trace.Distance : StraightLength - StraightLength *
            (float)Math.Clamp(run.JudgedAt.Value - 2.5, 0, 1), tally.DistanceToEnd, 1e-4f);
        // Looser, because the judging frame may come up to 1/120 s after the trace's time, and the
        // star covers 8.66 / 120 = 0.072 in that time.
        Assert.Equal(trace.Distance, tally.DistanceToEnd, 0.08f);
        var grade = Grade(tally);
        Assert.Equal(trace.Grade, grade.Grade);
        Assert.Equal(trace.State, grade.State);
    }

    [Fact]
    public void WithoutToleranceNoWaypointMayBeSkipped()
    {
        // The same steps as the "skipping C" trace, which completes with a tolerance of 1.
        Step[] skipping = [new(2.0, "A1"), new(2.6, "B1"), new(3.0, "B5"), new(3.3, "A5")];
        var run = new Run(Slide(SlideType.StraightLine, 0, 4), new SlideJudgeSettings(Tolerance: 0)).Play(0.5, skipping);
        Assert.True(run.Tally!.Value.Incomplete);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(4, false)] // three waypoints: short slides get no tolerance whatever the setting
    [InlineData(1, true)]
    public void AShortSlideMustBeTracedInFull(int tolerance, bool skipMiddle)
    {
        // The empty step lifts the finger at 2.7 s, so A2 is neither held nor left before A3 is
        // touched.
        Step[] steps = skipMiddle
            ? [new(2.0, "A1"), new(2.7), new(3.0, "A3")]
            : [new(2.0, "A1"), new(2.7, "A2"), new(3.0, "A3")];
        var run = new Run(Slide(SlideType.StraightLine, 0, 2), new SlideJudgeSettings(tolerance)).Play(0.5, steps);
        Assert.Equal(skipMiddle, run.Tally!.Value.Incomplete);
        if (!skipMiddle)
            Assert.Equal(3.0, run.JudgedAt!.Value, 1e-6);
    }

    [Fact]
    public void TheOlderRuleClearsATouchedWaypointAndAllBeforeIt()
    {
        // Straight 1-5 from the arrows: A1 B1 C B5 A5. Touching C straight after A1 clears B1 too.
        var run = new Run(Slide(SlideType.StraightLine, 0, 4), new SlideJudgeSettings(1, Legacy: true));
        // Each touch here skips one waypoint, B1 and then B5, and the last one finishes the slide
        // in that same frame.
        run.Play(0.5, new(2.0, "A1"), new(2.6, "C"), new(3.2, "A5"));
        Assert.False(run.Tally!.Value.Incomplete);
        Assert.Equal(3.2, run.JudgedAt!.Value, 1e-6);

        var segment = (RegularSegmentJudge)new Run(Slide(SlideType.StraightLine, 0, 4),
            new SlideJudgeSettings(1, Legacy: true)).Play(0.5, new Step(2.0, "A1"), new(2.6, "B5")).Judge.Segments[0];
        // Index 0 is A1, so the touch on B5 cleared nothing, not even B5 itself.
        Assert.Equal(0, segment.LastClearedIndex); // two waypoints beyond A1: out of reach
    }

    [Fact]
    public void ReachingTheNextSegmentForceClearsTheOneLeftOpen()
    {
        // 1-5 then 5-8 (older rule): B5 touched, A5 never. Examining the second segment clears the first.
        var path = Chain(0, (SlideType.StraightLine, [4]), (SlideType.StraightLine, [7]));
        var settings = new SlideJudgeSettings(1, Legacy: true);
        // This run is never played; it only serves to read the waypoints of the second segment.
        var second = (RegularSegmentJudge)new Run(path, settings).Judge.Segments[1];
        var steps = new List<Step> { new(2.0, "A1"), new(2.3, "B1"), new(2.6, "C"), new(2.9, "B5") };
        var time = 3.1;
        // The first waypoint is left out because it is A5, the one the first segment must still
        // have open. The others follow 0.1 s apart from 3.1 s.
        foreach (var waypoint in second.Waypoints.Skip(1))
        {
            steps.Add(new Step(time, LocationGroup.Name(waypoint.Location0)));
            time += 0.1;
        }
        var run = new Run(path, settings).Play(0.5, steps.ToArray());
        Assert.False(run.Tally!.Value.Incomplete);
        var first = (RegularSegmentJudge)run.Judge.Segments[0];
        // A forced clear must leave the same state as a traced one: last waypoint reached and no
        // arrow left.
        Assert.Equal(first.Waypoints.Count - 1, first.LastClearedIndex);
        Assert.Equal(first.ArrowCount, first.FirstUnclearedArrow);
    }

    [Fact]
    public void LeavingTheFirstWaypointOfTheNextSegmentForceClearsTheOneBefore()
    {
        // Current rule: the first segment has only A5 open (within the tolerance); a finger that crossed A5
        // between two frames is seen only as a release there, which the second segment takes.
        var path = Chain(0, (SlideType.StraightLine, [4]), (SlideType.StraightLine, [7]));
        // Play is not used here: it derives releases from sensors held in the frame before, so it
        // cannot express a release of A5 that was never seen as held.
        var run = new Run(path, new SlideJudgeSettings(1));
        var judge = run.Judge;
        Feed(judge, 2.0, Sensors(["A1"], []));
        Feed(judge, 2.1, Sensors(["B1"], ["A1"]));
        Feed(judge, 2.2, Sensors(["C"], ["B1"]));
        Feed(judge, 2.3, Sensors(["B5"], ["C"]));
        // The finger leaves B5 and A5 in one frame. B5 goes to the first segment, leaving A5 open;
        // the release of A5 clears the second segment's first waypoint, and that forces the first
        // segment to its end.
        Feed(judge, 2.4, Sensors([], ["B5", "A5"]));
        var first = (RegularSegmentJudge)judge.Segments[0];
        Assert.Equal(first.Waypoints.Count - 1, first.LastClearedIndex);
        Assert.False(first.Cleared); // follows at its next examination
        Assert.Equal(0, ((RegularSegmentJudge)judge.Segments[1]).LastClearedIndex);
        Feed(judge, 2.5, SensorStates.None);
        Assert.True(first.Cleared);
        Assert.Equal(1, judge.JudgedSegmentCount);
    }

    /// <summary>
    /// Builds a single frame in which held and released sensors are chosen independently of any
    /// earlier frame.
    /// </summary>
    private static SensorStates Sensors(string[] held, string[] released)
    {
        var sensors = SensorStates.None;
        foreach (var name in held)
            sensors.SetPressed(Sensor(name), true);
        foreach (var name in released)
            sensors.SetReleasedThisFrame(Sensor(name), true);
        return sensors;
    }

    /// <summary>
    /// Also asserts that the slide is not reported yet, so a step that finishes it too soon fails
    /// at that step.
    /// </summary>
    private static void Feed(SlideJudge judge, double time, SensorStates sensors) =>
        Assert.False(judge.Update(time, sensors, out _));

    [Fact]
    public void AnOpenFanStopsTheScanEvenBehindAnOpenWaypoint()
    {
        // 1-5, a fan from 5, 1-5 again. With A5 of the first segment open, the open fan must still end the scan;
        // otherwise touching A1 would reach the last segment, which would force-clear the untouched fan.
        var path = Chain(0, (SlideType.StraightLine, [4]), (SlideType.Fan, [0]), (SlideType.StraightLine, [4]));
        Step[] steps =
        [
            new(2.0, "A1"), new(2.3, "B1"), new(2.6, "C"), new(2.9, "B5"), new(3.0),
            new(3.1, "A1"), new(3.2, "B1"), new(3.3, "C"), new(3.4, "B5"), new(3.5, "A5"),
        ];
        var run = new Run(path, new SlideJudgeSettings(1)).Play(0.5, steps);
        Assert.True(run.Tally!.Value.Incomplete);
        // Only one segment counts as judged. A scan that passed the fan would have let the last
        // five touches finish the third segment and clear the fan by force.
        Assert.Equal(1, run.Judge.JudgedSegmentCount);
        Assert.False(run.Judge.Segments[1].Cleared);
    }

    [Fact]
    public void AnUnfinishedSlideReportsWhatIsLeftOfEverySegment()
    {
        var path = Chain(0, (SlideType.StraightLine, [4]), (SlideType.StraightLine, [0]));
        var run = new Run(path, new SlideJudgeSettings(1)).Play(0.5, new(2.0, "A1"), new(2.6, "B1"), new(2.95, "C"), new(3.1));
        Assert.True(run.Tally!.Value.Incomplete);
        // 0.6 of the first segment plus the whole second one: 5.196 + 8.66 = 13.856.
        Assert.Equal(0.6f * StraightLength + StraightLength, run.Tally.Value.DistanceToEnd, 1e-4f);
    }

    [Fact]
    public void AFanIsClearedWhenAllThreeEdgesAre()
    {
        // Each step holds one sensor for each of the three edges, which start together at A1 and
        // end at A4, A5 and A6.
        Step[] steps =
        [
            new(2.0, "A1"), new(2.6, "B2", "B1", "B8"), new(2.9, "B3", "C", "B7"), new(3.2, "A4", "A5", "A6"),
        ];
        var run = new Run(Slide(SlideType.Fan, 0, 4), new SlideJudgeSettings(1)).Play(0.5, steps);
        var tally = run.Tally!.Value;
        Assert.False(tally.Incomplete);
        Assert.Equal(3.2, run.JudgedAt!.Value, 1e-6);
        Assert.Equal(SlideType.Fan, tally.EndSegmentType);
        // At 3.2 s the star has moved for 0.7 of its second, so 0.3 of the length remains.
        Assert.Equal(0.3f * StraightLength, tally.DistanceToEnd, 1e-4f);
        Assert.True(Vector2.Distance(SlideGenerator.GetPosition(4), tally.EndPosition) < 1e-5f);
        Assert.Equal(JudgeGrade.CriticalPerfect, Grade(tally).Grade);

        // Two edges traced, the third left at its start: a third of the fan is cleared.
        Step[] twoEdges = [new(2.0, "A1"), new(2.6, "B2", "B1"), new(2.9, "B3", "C"), new(3.2, "A4", "A5")];
        var partial = new Run(Slide(SlideType.Fan, 0, 4), new SlideJudgeSettings(1)).Play(0.5, twoEdges);
        Assert.True(partial.Tally!.Value.Incomplete);
        var fan = (FanSegmentJudge)partial.Judge.Segments[0];
        // The cleared share is 0.25 with one edge untraced, and the report counts the other 0.75
        // as open: 0.75 · 8.66 = 6.495.
        Assert.Equal(0.25f, fan.GlobalClearPercentage, 1e-6f);
        Assert.Equal(0.75f * StraightLength, partial.Tally.Value.DistanceToEnd, 1e-4f);
    }

    [Fact]
    public void AutoPlayClearsByTheClockAndReportsJustAfterTheEnd()
    {
        var run = new Run(Slide(SlideType.StraightLine, 0, 4), new SlideJudgeSettings(1, AutoPlay: true));
        var segment = (RegularSegmentJudge)run.Judge.Segments[0];
        Assert.False(run.Judge.Update(3.0, SensorStates.None, out _)); // half way: floor(0.5·5) − 1 = 1
        Assert.Equal(0, segment.LastClearedIndex);
        Assert.Equal(segment.StartingArrowIndices[1], segment.FirstUnclearedArrow);
        // Carries on with the same judge from 3.0 s. There are no steps, so no sensor is ever
        // pressed and the clock alone clears the rest.
        run.Play(3.0);
        // The report may come up to one frame after the end, never before it.
        Assert.InRange(run.JudgedAt!.Value, End, End + 1 / 120.0 + 1e-9);
        Assert.Equal(segment.ArrowCount, segment.FirstUnclearedArrow);
    }

    [Fact]
    public void TheStarMovesAtConstantSpeedAcrossSegments()
    {
        var path = Chain(0, (SlideType.StraightLine, [4]), (SlideType.RingCw, [5]));
        var judge = new Run(path, new SlideJudgeSettings()).Judge;
        var ring = judge.Segments[1].TotalLength;
        // 8.66 of 8.66 + ring travelled after that share of the second.
        judge.UpdateSegments(2.5 + StraightLength / (StraightLength + ring));
        Assert.Equal(1f, judge.Segments[0].SegmentT, 1e-4f);
        Assert.Equal(0f, judge.Segments[1].SegmentT, 1e-4f);
        var first = (RegularSegmentJudge)judge.Segments[0];
        // Once the star belongs to the next segment, the one behind must hide its own, or two
        // stars would show.
        Assert.True(first.IsStarHidden);
        judge.UpdateSegments(2.0);
        // Before the move starts SegmentT is negative, yet the star's pose stays on the first
        // vertex and does not run off the path backwards.
        Assert.True(judge.Segments[0].SegmentT < 0f);
        first.GetStarPose(out var star, out _);
        Assert.True(Vector2.Distance(SlideGenerator.GetPosition(0), star) < 1e-5f);
    }

    [Fact]
    public void DebugDrawingGetsTheWaypointsStillOpen()
    {
        var run = new Run(Slide(SlideType.StraightLine, 0, 4), new SlideJudgeSettings(1));
        // A waypoint before the last clears when it is left, not while it is held: A1 was left for
        // B1, but B1 is held to the end of the run and so is still open.
        run.Play(0.5, new Step(2.0, "A1"), new(2.6, "B1"), new(2.9, "B1"));
        var open = new List<LocationGroup>();
        run.Judge.CopyUnclearedWaypoints(open);
        Assert.Equal("B1 C B5 A5", Describe(open));
    }

    [Fact]
    public void JudgingAFrameAllocatesNothing()
    {
        var path = Chain(0, (SlideType.StraightLine, [4]), (SlideType.CurveCw, [0]), (SlideType.Fan, [4]));
        var run = new Run(path, new SlideJudgeSettings(1));
        var judge = run.Judge;
        // Cycles through holding A1, holding B1 and releasing B1, so that pressed, released and
        // empty states all pass through the judge.
        SensorStates[] frames = [SensorStates.None.With(0xA0), SensorStates.None.With(0xB0), SensorStates.None];
        frames[2].SetReleasedThisFrame(0xB0, true);
        // One call before measuring, so that work done only on first use is not counted.
        judge.Update(2.0, frames[0], out _);
        // Counts this thread only, so tests running beside this one do not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // 600 frames spread from 2.0 to just under 3.0 s, before the end at 3.5 s, so every call
        // does the work of an open slide.
        for (var i = 0; i < 600; i++)
            judge.Update(2.0 + i / 600.0, frames[i % 3], out _);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AReusedJudgeSetsUpTheNextSlideWithoutBuildingAnything()
    {
        var judge = new SlideJudge(new SlideGeneratorCache());
        var frame = new NoteFrame { time = 2f };
        var path = Chain(0, (SlideType.StraightLine, [4]), (SlideType.Fan, [0]));
        // The first two rounds fill the generator cache and whatever the judge keeps for reuse
        // after Reset; only the third Initialize is measured. Reset has to come between them, as
        // it hands the segments back for the next slide.
        judge.Initialize(frame, path, new SlideJudgeSettings());
        judge.Reset();
        judge.Initialize(frame, path, new SlideJudgeSettings());
        judge.Reset();
        var before = GC.GetAllocatedBytesForCurrentThread();
        judge.Initialize(frame, path, new SlideJudgeSettings());
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
