/*
 * Checks how a tap turns into a tally, from a chart with one tap on button 1. Each test starts a
 * PlayHarness, sends a key or finger at a chosen offset from TapTime, and reads the single entry
 * expected in play.Tallies: its grade, its early or late state and its signed timing in seconds,
 * negative when early.
 */
using Rondo.Core.Scoring;

namespace Rondo.Game.Tests.Gameplay.Scene;

public sealed class TapJudgementTests
{
    // At 60 BPM a quarter note lasts a second: the tap on button 1 falls at 2.0 s.
    private const string OneTap = "(60){4},,1,,,,E";
    private const double TapTime = 2.0;

    [Theory]
    [InlineData(0.0, JudgeGrade.CriticalPerfect, JudgeState.Exact)]
    [InlineData(-0.03, JudgeGrade.Perfect, JudgeState.Early)]
    [InlineData(0.03, JudgeGrade.Perfect, JudgeState.Late)]
    [InlineData(0.08, JudgeGrade.Great, JudgeState.Late)]
    [InlineData(-0.12, JudgeGrade.Good, JudgeState.Early)]
    public void AKeyPressIsJudgedByItsOffset(double offset, JudgeGrade grade, JudgeState state)
    {
        using var play = PlayHarness.Start(OneTap);
        play.PressKeyAt(0, TapTime + offset);

        var (_, data, timing) = Assert.Single(play.Tallies);
        Assert.Equal(grade, data.Grade);
        Assert.Equal(state, data.State);
        Assert.Equal(offset, timing, 4);
    }

    [Theory]
    [InlineData(0.2)]
    [InlineData(-0.16)]
    public void APressOutsideTheWindowIsIgnoredAndTheTapIsMissedAfterItsWindow(double offset)
    {
        using var play = PlayHarness.Start(OneTap);
        play.PressKeyAt(0, TapTime + offset);
        // 2.149 s is just inside the end of the window. Only the early press can be checked here,
        // because the late one has already moved the clock to 2.2 s, where the miss may have been
        // reported.
        play.StepTo(TapTime + 0.149);
        if (offset < 0)
            Assert.Empty(play.Tallies);

        play.StepTo(TapTime + 0.25);
        var (_, data, timing) = Assert.Single(play.Tallies);
        Assert.Equal(JudgeGrade.Miss, data.Grade);
        // A miss carries a timing of 0, not the offset of the press that was ignored.
        Assert.Equal(0, timing);
    }

    [Fact]
    public void AnExTapPressedLateIsCriticalWithItsTiming()
    {
        // The x makes the tap forgiving in grade only: 0.08 s late already costs a plain tap its
        // critical, yet here 0.1 s late stays critical and the timing is still reported.
        using var play = PlayHarness.Start("(60){4},,1x,,,,E");
        play.PressKeyAt(0, TapTime + 0.1);

        var (_, data, timing) = Assert.Single(play.Tallies);
        Assert.Equal(JudgeGrade.CriticalPerfect, data.Grade);
        Assert.Equal(0.1, timing, 4);
    }

    [Fact]
    public void AFingerSlidOntoTheButtonIsJudgedSparingly()
    {
        using var play = PlayHarness.Start(OneTap);
        // Land on button 2, then slide onto button 1 0.03 s late.
        play.TouchDownAt(1, 1, TapTime - 0.5);
        play.StepTo(TapTime + 0.03, () => play.Host.Input.Move(1, PlayHarness.ScreenOf(0)));

        var (_, data, timing) = Assert.Single(play.Tallies);
        Assert.Equal(JudgeGrade.Perfect, data.Grade);
        Assert.Equal(JudgeState.Late, data.State);
        // A slid finger has its offset scaled by 0.75: 0.03 · 0.75 = 0.0225 s, which is still a
        // late Perfect.
        Assert.Equal(0.0225, timing, 4);
    }
}
