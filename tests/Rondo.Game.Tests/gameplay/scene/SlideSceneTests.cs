/*
 * Drives slides through the play scene with scripted fingers and checks how they are judged and
 * drawn. A test starts a chart in PlayHarness, hooks SlideJudged through RecordTallies, then moves
 * the fingers one frame at a time. A tally carries raw distance and time, so the tests turn it
 * into a grade with StatisticsTally.JudgeSlide. The last test reads no tally and inspects the star
 * and arrows half way along instead.
 */
using System.Numerics;
using Rondo.Core.Chart;
using Rondo.Core.Scoring;
using Rondo.Game.Gameplay.Slides;
using Rondo.Game.Gameplay.Slides.Geometry;

namespace Rondo.Game.Tests.Gameplay.Scene;

public sealed class SlideSceneTests
{
    // At 60 BPM: the star on button 1 at 2 s; its slide to button 5 waits a beat and moves from 3 s to 4 s.
    private const string OneSlide = "(60){4},,1-5[4:1],,,,,E";
    private const double SlideEnd = 4.0;

    /// <summary>
    /// Positions count from zero, so button 1 is 0 and button 5 is 4. PlayHarness.Screen turns
    /// these field points into screen points for the input.
    /// </summary>
    private static readonly Vector2 Start = SlideGenerator.GetPosition(0);
    private static readonly Vector2 End = SlideGenerator.GetPosition(4);

    /// <summary>One finger drawn along the straight line from <paramref name="from"/> to <paramref name="to"/> seconds, lifted at <paramref name="liftAt"/> of the way.</summary>
    private static void Trace(PlayHarness play, double from, double to, double liftAt = 1.0)
    {
        play.StepTo(from, () => play.Host.Input.Down(1, PlayHarness.Screen(Start)));
        while (true)
        {
            // Input is queued before the frame that reads it, so the finger is placed where it
            // should be when that frame ends. Tracing from 3.0 to 4.0, a frame ending at 3.5 gives
            // f = 0.5.
            var next = PlayHarness.Time + PlayHarness.Frame;
            var f = Math.Min((next - from) / (to - from), 1.0);
            // Capping at liftAt puts the lift exactly on its point even when the frame oversteps
            // it: 0.5 lifts on the centre. liftAt must not exceed 1, since f stops there and the
            // loop would never end.
            var point = PlayHarness.Screen(Vector2.Lerp(Start, End, (float)Math.Min(f, liftAt)));
            if (f >= liftAt)
            {
                play.Host.Input.Up(1, point);
                play.Step();
                return;
            }
            play.Host.Input.Move(1, point);
            play.Step();
        }
    }

    private static List<SlideTally> RecordTallies()
    {
        var tallies = new List<SlideTally>();
        // Needs the running scene's SlideManager, so call it after PlayHarness.Start and before
        // the slide can end. The returned list keeps filling as frames run.
        SlideManager.Instance!.SlideJudged += (_, tally) => tallies.Add(tally);
        return tallies;
    }

    [Theory]
    // With the star: completed a little before the end, close behind it.
    [InlineData(3.0, 4.0, 1.0, JudgeGrade.CriticalPerfect, JudgeState.Exact)]
    // Done before the star moves: far behind it, so no better than great.
    [InlineData(2.2, 2.5, 1.0, JudgeGrade.Great, JudgeState.Early)]
    // Finished about 0.32 s after the end.
    [InlineData(3.55, 4.55, 1.0, JudgeGrade.Great, JudgeState.Late)]
    // Lifted on the centre: three of five waypoints left open, more than 4.5 units.
    [InlineData(3.0, 4.0, 0.5, JudgeGrade.Miss, JudgeState.Late)]
    // Lifted on B5: only A5 open (3.46 units), a good.
    [InlineData(3.0, 4.0, 0.7, JudgeGrade.Good, JudgeState.Late)]
    public void ATracedSlideGetsTheGradeOfWhenAndHowFarItWasTraced(double from, double to,
        double liftAt, JudgeGrade grade, JudgeState state)
    {
        using var play = PlayHarness.Start(OneSlide);
        var tallies = RecordTallies();
        Trace(play, from, to, liftAt);
        // Runs to 4.7 s, past the grace after which an unfinished slide is missed, so lifted
        // traces are tallied too. The latest trace ends at 4.55 s.
        play.StepTo(SlideEnd + 0.7);

        var tally = Assert.Single(tallies);
        Assert.Equal(liftAt < 1.0, tally.Incomplete);
        var data = StatisticsTally.JudgeSlide(tally.DistanceToEnd, tally.TimeFromEnd, tally.Incomplete);
        Assert.Equal(grade, data.Grade);
        Assert.Equal(state, data.State);
        var record = play.Statistics.JudgementStats.SlideRecord;
        Assert.Equal(1, record.PassedCount);
        // The play's own statistics must agree with the grade computed here: one slide passed,
        // counted under the expected grade.
        Assert.Equal(1, grade switch
        {
            JudgeGrade.CriticalPerfect => record.CriticalCount,
            JudgeGrade.Great => record.GreatCount,
            JudgeGrade.Good => record.GoodCount,
            _ => record.MissCount,
        });
    }

    [Fact]
    public void AnUntouchedSlideIsMissedOnceItsGraceHasPassed()
    {
        using var play = PlayHarness.Start(OneSlide);
        var tallies = RecordTallies();
        // The two stops bracket the grace: nothing is reported by 4.59 s, and the miss is there by
        // 4.65 s.
        play.StepTo(SlideEnd + 0.59);
        Assert.Empty(tallies);
        play.StepTo(SlideEnd + 0.65);
        var tally = Assert.Single(tallies);
        Assert.True(tally.Incomplete);
        // With nothing traced the whole distance is left, against 3.46 when only A5 stays open.
        Assert.Equal(8.66f, tally.DistanceToEnd, 3);
        Assert.Equal(1, play.Statistics.JudgementStats.SlideRecord.MissCount);
    }

    [Fact]
    public void AFanTracedByThreeFingersIsCritical()
    {
        // Fan from button 1 towards buttons 4, 5 and 6.
        using var play = PlayHarness.Start("(60){4},,1w5[4:1],,,,,E");
        var tallies = RecordTallies();
        var ends = new[] { SlideGenerator.GetPosition(3), SlideGenerator.GetPosition(4), SlideGenerator.GetPosition(5) };
        play.StepTo(3.0, () =>
        {
            // Three separate finger ids go down on the shared start, one for each branch of the
            // fan.
            for (var k = 0; k < 3; k++)
                play.Host.Input.Down(k + 1, PlayHarness.Screen(Start));
        });
        // Stops at the first tally. The time limit makes a fan that is never judged fail at
        // Assert.Single instead of looping forever.
        while (tallies.Count == 0 && PlayHarness.Time < 4.0)
        {
            // The slide moves for one second from 3.0 s, so the seconds since then are already the
            // fraction of the way.
            var f = (float)Math.Min(PlayHarness.Time + PlayHarness.Frame - 3.0, 1.0);
            for (var k = 0; k < 3; k++)
                play.Host.Input.Move(k + 1, PlayHarness.Screen(Vector2.Lerp(Start, ends[k], f)));
            play.Step();
        }

        var tally = Assert.Single(tallies);
        Assert.False(tally.Incomplete);
        Assert.Equal(SlideType.Fan, tally.EndSegmentType);
        Assert.Equal(JudgeGrade.CriticalPerfect,
            StatisticsTally.JudgeSlide(tally.DistanceToEnd, tally.TimeFromEnd, tally.Incomplete).Grade);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void MidSlideTheStarIsOnThePathAndHiddenSlidesKeepTheirArrowsTransparent(bool hidden)
    {
        using var play = PlayHarness.Start("(60){4},,1-5[4:1]/1w5[4:1],,,,,E", s =>
        {
            s.Mods.Flashlight.Enabled = hidden;
            s.Mods.Flashlight.HideSlides.Set(hidden);
        });
        play.StepTo(3.5);

        var slides = SlideManager.Instance!.ActiveSlides;
        // The chart starts one straight slide and one fan together, so Single finds exactly one
        // handler of each type.
        var straight = slides.Select(s => s.Segments[0]).OfType<RegularSlideSegmentHandler>().Single();
        var fan = slides.Select(s => s.Segments[0]).OfType<FanSlideSegmentHandler>().Single();

        // Half way along 1-5 the star is on the centre, fully shown, and points along the line.
        var star = straight.Star!;
        Assert.Equal(0f, star.Transform.LocalPosition.X, 2);
        Assert.Equal(0f, star.Transform.LocalPosition.Y, 2);
        Assert.Equal(1f, star.Alpha);
        // The star's local Y axis is its heading; rotated, it must match the unit vector from
        // button 1 to button 5.
        var up = Vector3.Transform(Vector3.UnitY, star.Transform.LocalRotation);
        var along = Vector2.Normalize(End - Start);
        Assert.Equal(along.X, up.X, 3);
        Assert.Equal(along.Y, up.Y, 3);

        Assert.Equal(20, straight.Arrows.Count);
        // The two kinds hide differently: straight arrows keep their renderer at alpha 0, while
        // fan arrows have no sprite at all.
        Assert.All(straight.Arrows, arrow => Assert.Equal(hidden ? 0f : 1f, arrow!.spriteRenderer.Color.A));
        for (var i = 0; i < FanSlideSegmentHandler.ArrowCount; i++)
            Assert.Equal(hidden, fan.GetArrow(i)!.spriteRenderer.Sprite is null);
        // Hiding concerns the arrows only, so the fan's three stars stay opaque in both cases.
        for (var k = 0; k < 3; k++)
            Assert.Equal(1f, fan.GetStar(k)!.Alpha);
    }
}
