using Rondo.Core.Scoring;

namespace Rondo.Game.Tests.Gameplay.Scene;

public sealed class HoldJudgementTests
{
    // A hold of 2 s on button 1 from 2.0 s (60 BPM, two quarter notes long).
    private const string LongHold = "(60){4},,1h[4:2],,,,,,E";

    /// <summary>Presses the head at 2.0 s, lets go during each (from, to) span, and keeps the key down past the end.</summary>
    private static (double Value, double Timing) PlayHold(params (double From, double To)[] releases)
    {
        using var play = PlayHarness.Start(LongHold);
        play.PressKeyAt(0, 2.0);
        foreach (var (from, to) in releases)
        {
            play.ReleaseKeyAt(0, from);
            play.PressKeyAt(0, to);
        }
        play.StepTo(4.1);
        var (_, data, timing) = Assert.Single(play.Tallies);
        return (data.interpolation, timing);
    }

    [Fact]
    public void AHoldHeldToItsEndIsCritical()
    {
        var (value, _) = PlayHold();
        Assert.Equal(0, value, 6);
    }

    [Fact]
    public void ShortReleasesAreForgivenAndLongOnesCountBeyondTheGrace()
    {
        // 0.1 s is forgiven; of 0.5 s, 0.35 s counts: f = (0.35 − 0.13333) / 2.
        var (value, _) = PlayHold((2.5, 2.6), (3.0, 3.5));
        Assert.Equal(0.3095, value, 3);
    }

    [Fact]
    public void AHoldReleasedEarlyIsJudgedByTheFractionReleased()
    {
        // 1.4 s in one piece: 1.25 s counts, f ≈ 0.5583, in the good band of the body window.
        var (value, _) = PlayHold((2.3, 3.7));
        Assert.Equal(3.0417, value, 3);
        Assert.Equal(JudgeGrade.Good, (JudgeGrade)(int)value);
    }

    [Fact]
    public void AHeadPressedTooLateIsHeldUpToGoodAndReportsNoOffset()
    {
        using var play = PlayHarness.Start(LongHold);
        play.PressKeyAt(0, 2.4);
        play.StepTo(4.1);
        var (_, data, timing) = Assert.Single(play.Tallies);
        Assert.Equal(3.0, data.interpolation, 6);
        Assert.Equal(JudgeGrade.Miss, JudgementWindows.Tap.Judge(timing).Grade);
    }

    [Theory]
    [InlineData("(60){4},,1h[#0.1],,,E", 2.15)]
    [InlineData(LongHold, 4.0)]
    public void AHoldNeverPressedIsMissedAtTheLaterOfItsWindowAndItsEnd(string chart, double missAt)
    {
        using var play = PlayHarness.Start(chart);
        play.StepTo(missAt - 0.02);
        Assert.Empty(play.Tallies);
        play.StepTo(missAt + 0.02);
        var (_, data, _) = Assert.Single(play.Tallies);
        Assert.Equal(JudgeGrade.Miss, data.Grade);
    }

    [Fact]
    public void TheNextPressGoesToTheNextNoteOnceTheHeadIsJudged()
    {
        // A tap on button 1 half way through the hold: a second key press cannot reach it, but the same
        // button's next press after the head was judged does.
        using var play = PlayHarness.Start("(60){4},,{8}1h[4:2],1,,,,,,{4},,E");
        play.PressKeyAt(0, 2.0);
        play.ReleaseKeyAt(0, 2.45);
        play.PressKeyAt(0, 2.5);
        play.StepTo(4.2);
        Assert.Equal(2, play.Tallies.Count);
        Assert.Equal(JudgeGrade.CriticalPerfect, play.Tallies[0].Data.Grade);
    }
}
