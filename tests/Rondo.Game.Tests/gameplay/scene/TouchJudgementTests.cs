/*
 * Checks touch notes from finger to tally. A touch inside the window is judged when it happens,
 * but the tally appears only once the note's time is reached, so the tests send fingers first and
 * then step to 2.0 s. Notes of one frame also share a splash counter, which completes the rest
 * once more than half of them are touched and whose pooled sets must be returned.
 */
using Rondo.Core.Scoring;
using Rondo.Game.Gameplay.Field.Scheduler;
using Rondo.Game.Gameplay.Field.Sensors;

namespace Rondo.Game.Tests.Gameplay.Scene;

public sealed class TouchJudgementTests
{
    /// <summary>
    /// The high hex digit is the sensor group and the low one the index counted from zero, so A1 is
    /// 0xA0.
    /// </summary>
    private const int A1 = 0xA0, A2 = 0xA1, A3 = 0xA2, B1 = 0xB0;

    // A touch note on A1 at 2.0 s.
    private const string OneTouch = "(60){4},,A1,,,,E";

    [Fact]
    public void ATouchIsReportedAtItsTimeAndNotBefore()
    {
        using var play = PlayHarness.Start(OneTouch);
        play.TouchDownAt(1, A1, 1.9);
        play.StepTo(1.99);
        Assert.Empty(play.Tallies);

        play.StepTo(2.0);
        var (_, data, timing) = Assert.Single(play.Tallies);
        // The finger is 0.1 s early and touch offsets are scaled by 0.75, so the window is asked
        // about −0.075 s. The reported timing is 0 all the same.
        Assert.Equal(JudgementWindows.Touch.Judge(-0.1 * 0.75).interpolation, data.interpolation, 4);
        Assert.Equal(JudgeGrade.CriticalPerfect, data.Grade);
        Assert.Equal(0, timing);
    }

    [Fact]
    public void ATouchTooEarlyIsIgnoredAndMissedAfterItsWindow()
    {
        using var play = PlayHarness.Start(OneTouch);
        play.TouchDownAt(1, A1, 1.8);
        // Lifted while still too early, since a lift inside the window would be judged as well.
        play.TouchUpAt(1, A1, 1.82);
        play.StepTo(2.29);
        Assert.Empty(play.Tallies);

        // The miss falls between 2.29 and 2.31 s, which brackets the end of the late window.
        play.StepTo(2.31);
        var (_, data, _) = Assert.Single(play.Tallies);
        Assert.Equal(JudgeGrade.Miss, data.Grade);
    }

    [Fact]
    public void LiftingAFingerOffASensorJudgesToo()
    {
        // The finger lands before the window opens and lifts inside it.
        using var play = PlayHarness.Start(OneTouch);
        play.TouchDownAt(1, A1, 1.7);
        play.TouchUpAt(1, A1, 1.95);
        play.StepTo(2.0);
        var (_, data, _) = Assert.Single(play.Tallies);
        Assert.Equal(-0.05 * 0.75, data.offset, 4);
    }

    [Fact]
    public void TouchingMoreThanHalfOfAFramesSensorsCompletesTheRest()
    {
        using var play = PlayHarness.Start("(60){4},,A1/A2/A3,,,,E");
        play.TouchDownAt(1, A1, 1.9);
        // One of three is not more than half; the second touch makes it two of three and completes
        // A3.
        Assert.Empty(play.Tallies);
        play.TouchDownAt(2, A2, 1.95);

        play.StepTo(2.0);
        Assert.Equal(3, play.Tallies.Count);
        Assert.All(play.Tallies, t => Assert.Equal(JudgeGrade.CriticalPerfect, t.Data.Grade));
        // The third splashed at the second touch, judged sparingly at that moment.
        var splashed = play.Tallies.Single(t => t.Note.location == A3);
        Assert.Equal(-0.05 * 0.75, splashed.Data.offset, 4);
    }

    [Fact]
    public void HalfOfAFrameIsNotEnoughToSplash()
    {
        // One of two is exactly half, so B1 is left to run out its window and is missed.
        using var play = PlayHarness.Start("(60){4},,A1/B1,,,,E");
        play.TouchDownAt(1, A1, 1.95);
        play.StepTo(2.35);
        Assert.Equal(2, play.Tallies.Count);
        Assert.Equal(JudgeGrade.Miss, play.Tallies.Single(t => t.Note.location == B1).Data.Grade);
    }

    [Fact]
    public void SplashSetsGoBackToThePoolWhenAFrameIsDoneOrMissed()
    {
        // The count is shared by everything that uses the pool, so only differences from this
        // value are compared.
        var before = SplashCounter.SetsInUse;
        using var play = PlayHarness.Start("(60){4},,A1/A2,,A3/B1,,,,E");
        play.StepTo(1.5);
        // A live frame of two touches holds three sets. The second frame, at 4.0 s, holds none
        // yet, as the count falls back to its start below.
        Assert.Equal(before + 3, SplashCounter.SetsInUse);

        play.TouchDownAt(1, A1, 1.98);
        play.TouchDownAt(2, A2, 1.99);
        Assert.Equal(before, SplashCounter.SetsInUse);

        // The second frame is missed outright: its counter goes back once its notes have ended.
        play.StepTo(3.5);
        Assert.Equal(before + 3, SplashCounter.SetsInUse);
        play.StepTo(4.4);
        Assert.Equal(before, SplashCounter.SetsInUse);
        Assert.Equal(0, TouchManager.Instance!.SplashCounterCount);
    }

    [Fact]
    public void AutoPlayJudgesTouchesAtTheirTime()
    {
        // No finger is sent: both notes must be judged by the clock, in the frame that reaches 2.0
        // s.
        using var play = PlayHarness.Start("(60){4},,A1/C,,,,E", s => s.Mods.Auto.Enabled = true);
        play.StepTo(1.99);
        Assert.Empty(play.Tallies);
        play.StepTo(2.0);
        Assert.Equal(2, play.Tallies.Count);
    }
}
