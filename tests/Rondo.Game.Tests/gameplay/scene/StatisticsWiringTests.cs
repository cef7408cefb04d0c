/*
 * Runs short charts through the play scene and checks that judgements reach the statistics
 * indicators and the gameplay sounds. Each test starts its own PlayHarness, moves the clock with
 * StepTo, Step or timed input, and then reads shared static state such as
 * StatisticsManager.Instance and OneShot.Gameplay.Effects, so the harness has to be running before
 * anything is read.
 */
using Rondo.Audio;
using Rondo.Core.Scoring;
using Rondo.Game.Scoring;

namespace Rondo.Game.Tests.Gameplay.Scene;

public sealed class StatisticsWiringTests
{
    [Fact]
    public void TheIndicatorsFollowTheBestClearTypeStillReachable()
    {
        using var play = PlayHarness.Start("(60){4},,1,2,,,E", s => s.Metrics.ShowClearTypeIndicators.Set(true));
        var manager = StatisticsManager.Instance!;
        Assert.Same(manager.fcpIcon, manager.fcIndicator!.Sprite);
        Assert.Same(manager.apIcon, manager.apIndicator!.Sprite);
        Assert.True(manager.apIndicator.Visible);

        // The press comes 0.08 s after the tap at 2.0 s. A Great is enough to hide apIndicator,
        // while fcIndicator keeps its icon.
        play.PressKeyAt(0, 2.08);
        Assert.Equal(JudgeGrade.Great, play.Tallies[0].Data.Grade);
        Assert.Same(manager.fcpIcon, manager.fcIndicator.Sprite);
        Assert.False(manager.apIndicator.Visible);

        // The tap on button 2 at 3.0 s is never pressed, so by 3.3 s it is a miss and fcIndicator
        // goes too.
        play.StepTo(3.3);
        Assert.False(manager.fcIndicator.Visible);
    }

    [Fact]
    public void WithoutTheSettingNoIndicatorShows()
    {
        using var play = PlayHarness.Start("(60){4},,1,2,,,E");
        Assert.False(StatisticsManager.Instance!.fcIndicator!.Visible);
        Assert.False(StatisticsManager.Instance.apIndicator!.Visible);
    }

    [Fact]
    public void ATouchJudgementAndAGuideTickSound()
    {
        using var play = PlayHarness.Start("(60){4},,C,,,,E");
        var touch = OneShot.Gameplay.Effects.Touch!;
        var guide = OneShot.Gameplay.Effects.Guide!;
        play.StepTo(1.95);
        Assert.NotEqual(ChannelState.Playing, guide.State);
        // The finger lands 0.03 s early; its judgement, and so the sound, waits for the note's own
        // time.
        play.TouchDownAt(1, 0xC0, 1.97);
        Assert.NotEqual(ChannelState.Playing, touch.State);

        play.StepTo(2.0);
        Assert.Equal(ChannelState.Playing, touch.State);
        // The tick was sent ahead and starts on the output frame of 2.0, the first one rendered after this frame.
        play.Step();
        Assert.Equal(ChannelState.Playing, guide.State);
    }
}
