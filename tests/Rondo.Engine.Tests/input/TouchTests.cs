/*
 * Drives the input system through the fixture's Host: a test queues raw events on Host.Input,
 * advances with Host.Step and reads what InputSystem reports for that frame. Queued events show
 * only after a step, so the number of steps between two checks is part of what is tested. The
 * first argument of Down, Move and Up is the source's own id, which InputSystem translates into a
 * small FingerId. Touches, keys, text and the wheel share this path.
 */
using System.Numerics;
using Rondo.Engine.Input;
using Rondo.Engine.Timing;

namespace Rondo.Engine.Tests.Input;

public sealed class TouchTests : HostFixture
{
    private static readonly Vector2 P = new(100, 200);
    private static readonly Vector2 Q = new(130, 180);

    /// <summary>
    /// Also asserts that there is exactly one touch, so a stray or missing finger fails here and
    /// not in a later comparison.
    /// </summary>
    private Touch Only()
    {
        Assert.Equal(1, InputSystem.TouchCount);
        return InputSystem.GetTouch(0);
    }

    [Fact]
    public void AFingerGoesThroughBeganMovedStationaryEndedAndDisappears()
    {
        Host.Input.Down(7, P, timestamp: 1.25);
        Host.Step(Frame);
        var began = Only();
        Assert.Equal((TouchPhase.Began, P, 1.25, 0), (began.Phase, began.Position, began.Timestamp, began.FingerId));

        Host.Input.Move(7, Q, timestamp: 1.30);
        Host.Step(Frame);
        var moved = Only();
        // The delta is measured from the previous frame's position: Q - P = (30, -20).
        Assert.Equal((TouchPhase.Moved, Q, Q - P, 1.30), (moved.Phase, moved.Position, moved.DeltaPosition, moved.Timestamp));

        // A step with no new event turns the held finger Stationary and clears its delta.
        Host.Step(Frame);
        Assert.Equal((TouchPhase.Stationary, Vector2.Zero), (Only().Phase, Only().DeltaPosition));

        Host.Input.Up(7, Q, timestamp: 1.40);
        Host.Step(Frame);
        // StartPosition still holds P, although the finger moved and was lifted at Q.
        Assert.Equal((TouchPhase.Ended, 1.40, P), (Only().Phase, Only().Timestamp, Only().StartPosition));

        Host.Step(Frame);
        Assert.Equal(0, InputSystem.TouchCount);
    }

    [Fact]
    public void ATapWithinOneFrameIsBeganThenEndedAndTheUiSeesDownAndUp()
    {
        // The touch list spreads the tap over two frames so that Began is not lost, while the
        // pointer events for the UI both arrive in the first.
        Host.Input.Down(1, P).Up(1, P);
        Host.Step(Frame);
        Assert.Equal(TouchPhase.Began, Only().Phase);
        Assert.Equal([PointerEventKind.Down, PointerEventKind.Up], InputSystem.CurrentPointerEvents.Select(e => e.Kind));
        Host.Step(Frame);
        Assert.Equal(TouchPhase.Ended, Only().Phase);
        Assert.Empty(InputSystem.CurrentPointerEvents);
        Host.Step(Frame);
        Assert.Equal(0, InputSystem.TouchCount);
    }

    [Fact]
    public void FingerIdsAreSmallAndTheLowestFreeOneIsReused()
    {
        Host.Input.Down(900, P).Down(901, Q);
        Host.Step(Frame);
        Assert.Equal([0, 1], InputSystem.CurrentTouches.Select(t => t.FingerId));
        Host.Input.Up(900, P);
        // Two steps are needed: the first reports the finger as Ended, the second removes it and
        // frees id 0.
        Host.Step(Frame);
        Host.Step(Frame);
        Host.Input.Down(902, P);
        Host.Step(Frame);
        // The list keeps the surviving finger first, so its order is not that of the ids and an
        // index is not a FingerId.
        Assert.Equal([(1, TouchPhase.Stationary), (0, TouchPhase.Began)], InputSystem.CurrentTouches.Select(t => (t.FingerId, t.Phase)));
    }

    [Fact]
    public void LosingFocusCancelsEveryFingerAndReleasesEveryKey()
    {
        Host.Input.Down(1, P).KeyDown(Key.D);
        Host.Step(Frame);
        // No Up or KeyUp is queued: the loss of focus alone has to end both.
        Host.Input.LoseFocus();
        Host.Step(Frame);
        Assert.Equal(TouchPhase.Cancelled, Only().Phase);
        Assert.True(InputSystem.GetKeyUp(Key.D));
        Assert.False(InputSystem.GetKey(Key.D));
    }

    [Fact]
    public void AnEndingSourceIdCanBeReusedAtOnceForANewFinger()
    {
        Host.Input.Down(3, P);
        Host.Step(Frame);
        Host.Input.Up(3, P).Down(3, Q);
        Host.Step(Frame);
        // The ending finger still occupies id 0 during this frame, so the new one gets 1 although
        // both came from source 3.
        Assert.Equal([(0, TouchPhase.Ended), (1, TouchPhase.Began)], InputSystem.CurrentTouches.Select(t => (t.FingerId, t.Phase)));
    }

    [Fact]
    public void AnEventWithoutATimeHappensWhenTheFrameThatReceivesItStartsAndOneWithATimeKeepsIt()
    {
        Host.Step(Frame);
        // Queued after one frame, received by the next: stamped with the second frame's start, not the first's.
        Host.Input.Down(1, P).KeyDown(Key.G).KeyDown(Key.H, timestamp: 0.02);
        Host.Step(0.25f);
        // The clock has already advanced by both steps when the events are stamped; the first
        // frame's time would have been Frame alone.
        Assert.Equal(Frame + 0.25, Time.FrameRealTime, 6);
        Assert.Equal(Time.FrameRealTime, Only().StartTimestamp);
        Assert.Equal(Time.FrameRealTime, InputSystem.GetKeyDownTime(Key.G));
        Assert.Equal(0.02, InputSystem.GetKeyDownTime(Key.H));
    }

    [Fact]
    public void KeysArePressedAndReleasedForOneFrameWithTimestamps()
    {
        Host.Input.KeyDown(Key.F, timestamp: 2.0);
        Host.Step(Frame);
        Assert.True(InputSystem.GetKeyDown(Key.F));
        Assert.Equal(2.0, InputSystem.GetKeyDownTime(Key.F));
        // A repeat leaves the key held and is listed as an event, but does not count as a new
        // press.
        Host.Input.KeyDown(Key.F, repeat: true);
        Host.Step(Frame);
        Assert.False(InputSystem.GetKeyDown(Key.F));
        Assert.True(InputSystem.GetKey(Key.F));
        Assert.True(InputSystem.CurrentKeyEvents.Single().Repeat);
        Host.Input.KeyUp(Key.F, timestamp: 2.5);
        Host.Step(Frame);
        Assert.True(InputSystem.GetKeyUp(Key.F));
        Assert.Equal(2.5, InputSystem.CurrentKeyEvents.Single().Timestamp);
        Assert.Equal(2.5, InputSystem.GetKeyUpTime(Key.F));
        Host.Step(Frame);
        Assert.False(InputSystem.GetKeyUp(Key.F));
    }

    [Fact]
    public void TextAndWheelArriveForOneFrame()
    {
        Host.Input.Type("ド").Type("レ").Scroll(P, new Vector2(0, -1));
        Host.Step(Frame);
        // Pieces typed within one frame are joined in order; the next frame starts again from an
        // empty string.
        Assert.Equal("ドレ", InputSystem.Text);
        Assert.Equal(new Vector2(0, -1), InputSystem.CurrentPointerEvents.Single(e => e.Kind == PointerEventKind.Scroll).ScrollDelta);
        Host.Step(Frame);
        Assert.Equal("", InputSystem.Text);
    }
}
