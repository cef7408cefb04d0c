using Rondo.Core.Scoring;

namespace Rondo.Game.Tests.Gameplay.Scene;

public sealed class TouchHoldJudgementTests
{
    private const int C = 0xC0;

    // A touch hold of 1 s on the centre sensor from 2.0 s.
    private const string CentreHold = "(60){4},,Ch[4:1],,,,E";

    [Fact]
    public void ATouchHoldHeldThroughoutIsCriticalAtItsEnd()
    {
        using var play = PlayHarness.Start(CentreHold);
        play.TouchDownAt(1, C, 1.9);
        play.StepTo(2.99);
        Assert.Empty(play.Tallies);
        play.StepTo(3.0);
        var (_, data, _) = Assert.Single(play.Tallies);
        Assert.Equal(0, data.interpolation, 6);
    }

    [Fact]
    public void ATouchHoldLetGoBeforeItsEndIsMissed()
    {
        // 0.3 s released would still be critical by the body window, but nothing is on the sensor at the end.
        using var play = PlayHarness.Start(CentreHold);
        play.TouchDownAt(1, C, 1.9);
        play.TouchUpAt(1, C, 2.7);
        play.StepTo(3.05);
        var (_, data, _) = Assert.Single(play.Tallies);
        Assert.Equal(JudgeGrade.Miss, data.Grade);
    }

    [Fact]
    public void AReleasedMiddleCountsBeyondTheGrace()
    {
        // 0.5 s off in the middle: f = (0.5 − 0.13333) / 1, in the great band of the body window.
        using var play = PlayHarness.Start(CentreHold);
        play.TouchDownAt(1, C, 1.9);
        play.TouchUpAt(1, C, 2.2);
        play.TouchDownAt(2, C, 2.7);
        play.StepTo(3.05);
        var (_, data, _) = Assert.Single(play.Tallies);
        Assert.Equal(JudgementWindows.TouchHoldBody.Interpolate(0.5 - JudgementWindows.ShortestHoldDuration), data.interpolation, 3);
    }

    [Fact]
    public void StartAndEndUseTheJudgementOffsetAsEveryOtherNoteDoes()
    {
        // Offset 0.1 s at double speed: judged from 2.05 to 3.05 (the offset divided by the speed).
        using var play = PlayHarness.Start(CentreHold, s =>
        {
            s.Judgement.JudgementOffset.Set(0.1f);
            s.Mods.Speed.Enabled = true;
            s.Mods.Speed.Value.Set(2f);
        });
        // No finger until 2.05: nothing counts as released before the hold starts.
        play.TouchDownAt(1, C, 2.05);
        play.StepTo(3.04);
        Assert.Empty(play.Tallies);
        play.StepTo(3.06);
        var (_, data, _) = Assert.Single(play.Tallies);
        Assert.Equal(0, data.interpolation, 6);
    }

    [Fact]
    public void ATouchedMineHoldIsMissedAtOnce()
    {
        using var play = PlayHarness.Start("(60){4},,Chm[4:1],,,,E");
        play.TouchDownAt(1, C, 1.5);
        var (_, data, _) = Assert.Single(play.Tallies);
        Assert.Equal(JudgeGrade.Miss, data.Grade);
    }
}
