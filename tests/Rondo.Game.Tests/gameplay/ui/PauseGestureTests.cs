/*
 * Checks the pause gestures and the text helpers of the pause overlay without a scene. The
 * handlers own no clock: each test passes times in seconds to OnClick, OnPointerDown and OnUpdate
 * and counts calls of Triggered, so times must be given in rising order. OffsetText is tested on
 * strings and numbers alone.
 */
using Rondo.Core.Settings;
using Rondo.Game.Gameplay.UI.Pause;

namespace Rondo.Game.Tests.Gameplay.UI;

public sealed class PauseGestureTests
{
    /// <summary>
    /// The interval is 0.2 s. In doubles 10 + 0.2 - 10 comes out a hair under 0.2, so the middle
    /// row sits just inside the limit.
    /// </summary>
    [Theory]
    [InlineData(0.15, 1)]
    [InlineData(0.2, 1)]
    [InlineData(0.25, 0)]
    public void ADoubleTapPausesOnlyWithinItsInterval(double gap, int pauses)
    {
        var handler = new DoubleTapHandler();
        var triggered = 0;
        handler.Triggered = () => triggered++;
        handler.OnClick(10);
        handler.OnClick(10 + gap);
        Assert.Equal(pauses, triggered);
    }

    [Fact]
    public void ASecondTapTooLateStartsANewWindow()
    {
        var handler = new DoubleTapHandler();
        var triggered = 0;
        handler.Triggered = () => triggered++;
        handler.OnClick(1);
        // 0.25 s after the first tap is too late for a pair, so this tap becomes a first tap
        // itself; the one at 1.4 follows it by 0.15 s and triggers.
        handler.OnClick(1.25);
        handler.OnClick(1.4);
        Assert.Equal(1, triggered);
        // The pair was used up: one more tap alone does nothing.
        handler.OnClick(1.5);
        Assert.Equal(1, triggered);
    }

    [Fact]
    public void TheDoubleTapRingShrinksAwayAsItsWindowCloses()
    {
        var handler = new DoubleTapHandler();
        handler.OnUpdate(0);
        // A negative progress means that no window is open, both before the first tap and after
        // the window has run out.
        Assert.True(handler.Progress < 0);
        handler.OnClick(5);
        handler.OnUpdate(5);
        Assert.Equal(1, handler.Progress, 4);
        handler.OnUpdate(5.1);
        // Half of the 0.2 s window has passed, and the ring follows 1 - (elapsed / 0.2)^4: 1 -
        // 0.0625 = 0.9375. It shrinks slowly at first and fast at the end.
        Assert.Equal(1 - Math.Pow(0.5, 4), handler.Progress, 4);
        handler.OnUpdate(5.21);
        Assert.True(handler.Progress < 0);
    }

    [Fact]
    public void AHoldReleasedAfterHalfASecondDoesNotPauseAndOneOfPointSevenPausesOnce()
    {
        var handler = new HoldHandler();
        var triggered = 0;
        handler.Triggered = () => triggered++;
        handler.OnPointerDown(0);
        for (var t = 0.0; t <= 0.5; t += 1 / 60.0)
            handler.OnUpdate(t);
        // The cancel must forget the press, or the update at 0.8 s would count as a hold of 0.8 s.
        handler.OnPointerCancel();
        handler.OnUpdate(0.8);
        Assert.Equal(0, triggered);

        handler.OnPointerDown(2);
        for (var t = 2.0; t <= 2.7; t += 1 / 60.0)
            handler.OnUpdate(t);
        // Adding 1/60 repeatedly gathers rounding error and may skip the last step, so 2.7 is
        // passed explicitly.
        handler.OnUpdate(2.7);
        Assert.Equal(1, triggered);
        // The pointer is still down here: a hold fires once per press, however long it lasts.
        handler.OnUpdate(3.5);
        Assert.Equal(1, triggered);
    }

    [Fact]
    public void ASingleTapPausesAtEveryClick()
    {
        var handler = PauseHandlers.Create(PauseBehaviour.SingleTap);
        var triggered = 0;
        handler.Triggered = () => triggered++;
        handler.OnClick(0);
        handler.OnClick(5);
        Assert.Equal(2, triggered);
    }

    [Fact]
    public void APauseBehaviourOutsideTheEnumerationIsAnArgumentRangeError() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => PauseHandlers.Create((PauseBehaviour)3));

    /// <summary>
    /// Halves go to the even digit: 0.125 becomes 0.12, where rounding away from zero would give
    /// 0.13, and 0.135 becomes 0.14.
    /// </summary>
    [Theory]
    [InlineData("0.125s", 0.12f)]
    [InlineData("0.135", 0.14f)]
    [InlineData("-0.5s", -0.5f)]
    [InlineData(" 1s ", 1f)]
    public void ATypedOffsetIsReadWithoutItsSecondsAndRoundedToTwoDecimals(string text, float expected)
    {
        Assert.True(OffsetText.TryParse(text, out var seconds));
        Assert.Equal(expected, seconds, 5);
    }

    /// <summary>
    /// 1e400 lies beyond the range of a double, which .NET can parse as infinity, so parsing
    /// successfully is not enough: the result must be finite too.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("1e400")]
    public void TextThatIsNotANumberIsRefused(string text) => Assert.False(OffsetText.TryParse(text, out _));

    /// <summary>
    /// Fractions are cut off, not rounded: 125.9 s is 2:05 and not 2:06.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(65, "1:05")]
    [InlineData(125.9, "2:05")]
    public void TrackPositionsAreWrittenInMinutesAndSeconds(double seconds, string expected) =>
        Assert.Equal(expected, OffsetText.Clock(seconds));
}
