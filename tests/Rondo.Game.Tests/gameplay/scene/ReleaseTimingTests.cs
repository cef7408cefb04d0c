using Rondo.Game.Gameplay.Field.Buttons;
using Rondo.Game.Gameplay.Field.Sensors;
using Rondo.Game.Gameplay.Judgement;
using EngineTime = Rondo.Engine.Timing.Time;

namespace Rondo.Game.Tests.Gameplay.Scene;

/// <summary>
/// A hold's body is judged by how long it was let go, measured from the release event to the press that takes it
/// again (or the hold's end), at the events' times on the music clock: scripted releases and presses stamped between
/// two frames must give the true released time at every frame rate, not the frames' count of it.
/// </summary>
public sealed class ReleaseTimingTests
{
    public enum Hand
    {
        Key,
        Finger,
    }

    // A hold on button 1 from 2.0 s to 3.0 s.
    private const string OneHold = "(60){4},,1h[4:1],,,,E";
    private const double HoldStart = 2.0, HoldEnd = 3.0;

    public static TheoryData<int, double, Hand, bool> Releases()
    {
        var data = new TheoryData<int, double, Hand, bool>();
        foreach (var fps in new[] { 30, 60, 144 })
            foreach (var phase in new[] { 0.2, 0.5, 0.8 })
                foreach (var hand in Enum.GetValues<Hand>())
                    foreach (var pressAgain in new[] { false, true })
                        data.Add(fps, phase, hand, pressAgain);
        return data;
    }

    /// <summary>
    /// Runs frames of <paramref name="frame"/> s until the next would pass <paramref name="time"/>, then puts the event
    /// <paramref name="phase"/> of the way to that next frame and runs it. Returns the event's chart time.
    /// </summary>
    private static double EventBetweenFrames(PlayHarness play, double frame, double time, double phase, Hand hand, bool down)
    {
        while (PlayHarness.Time + frame <= time)
            play.Step(frame);
        return EventAt(play, frame, PlayHarness.Time + phase * frame, hand, down);
    }

    /// <summary>Runs frames up to the one before chart time <paramref name="at"/>, puts the event there and runs the next.</summary>
    private static double EventAt(PlayHarness play, double frame, double at, Hand hand, bool down)
    {
        while (PlayHarness.Time + frame <= at)
            play.Step(frame);
        // Engine real time of that chart time, from this frame's reading (speed 1).
        var stamp = EngineTime.RealTime + (at - PlayHarness.Time);
        var input = play.Host.Input;
        if (hand == Hand.Finger)
        {
            if (down) input.Down(1, PlayHarness.ScreenOf(0), stamp);
            else input.Up(1, PlayHarness.ScreenOf(0), stamp);
        }
        else if (down)
            input.KeyDown(PlayHarness.ButtonKey(0), stamp);
        else
            input.KeyUp(PlayHarness.ButtonKey(0), stamp);
        play.Step(frame);
        return at;
    }

    /// <summary>
    /// Takes the hold at its start, lets go between frames at about 2.4 s and either keeps off to its end or takes it
    /// again between frames at about 2.75 s; the released time that counts (less the forgiven 0.15 s) must be the
    /// events' difference.
    /// </summary>
    [Theory]
    [MemberData(nameof(Releases))]
    public void AReleaseBetweenFramesIsMeasuredFromItsEventTime(int fps, double phase, Hand hand, bool pressAgain)
    {
        using var play = PlayHarness.Start(OneHold);
        var frame = 1.0 / fps;
        EventBetweenFrames(play, frame, HoldStart - 0.005, 0.5, hand, down: true);
        var hold = Assert.IsType<HoldJudgement>(Assert.Single(ButtonManager.Instance!.targets[0].JudgedNotes));

        var released = EventBetweenFrames(play, frame, 2.4, phase, hand, down: false);
        var back = pressAgain ? EventBetweenFrames(play, frame, 2.75, 1 - phase, hand, down: true) : HoldEnd;
        play.StepTo(HoldEnd + 0.2, frame: frame);

        Assert.Single(play.Tallies);
        var expected = back - released - HoldJudgement.SustainDuration;
        Assert.InRange(hold.TotalReleasedTime - expected, -0.001, 0.001);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void AReleaseShorterThanTheForgivenTimeCostsNothingAtAnyFrameRate(int fps)
    {
        using var play = PlayHarness.Start(OneHold);
        var frame = 1.0 / fps;
        EventBetweenFrames(play, frame, HoldStart - 0.005, 0.5, Hand.Key, down: true);
        var hold = Assert.IsType<HoldJudgement>(Assert.Single(ButtonManager.Instance!.targets[0].JudgedNotes));
        // Let go for 0.149 s, which frames of 1/30 s would round up past the forgiven 0.15 s.
        var released = EventBetweenFrames(play, frame, 2.4, 0.9, Hand.Key, down: false);
        EventAt(play, frame, released + 0.149, Hand.Key, down: true);
        play.StepTo(HoldEnd + 0.2, frame: frame);
        Assert.Single(play.Tallies);
        Assert.Equal(0, hold.TotalReleasedTime);
    }

    // A touch hold on the centre sensor from 2.0 s to 3.0 s.
    private const string CentreHold = "(60){4},,Ch[4:1],,,,E";
    private const int Centre = 0xC0;

    public static TheoryData<int, double, bool> TouchReleases()
    {
        var data = new TheoryData<int, double, bool>();
        foreach (var fps in new[] { 30, 60, 144 })
            foreach (var phase in new[] { 0.2, 0.5, 0.8 })
                foreach (var pressAgain in new[] { false, true })
                    data.Add(fps, phase, pressAgain);
        return data;
    }

    /// <summary>
    /// A touch hold touched before its start, let go between frames at about 2.3 s and either left to its end or touched
    /// again between frames at about 2.6 s (the end still touched, so it is not missed): its time without a finger is
    /// the events' difference.
    /// </summary>
    [Theory]
    [MemberData(nameof(TouchReleases))]
    public void ATouchHoldsReleaseBetweenFramesIsMeasuredFromItsEventTime(int fps, double phase, bool pressAgain)
    {
        using var play = PlayHarness.Start(CentreHold);
        var frame = 1.0 / fps;
        var input = play.Host.Input;
        var position = PlayHarness.ScreenOf(Centre);
        play.StepTo(1.9, () => input.Down(1, position), frame);
        var hold = Assert.IsType<TouchHoldJudgement>(Assert.Single(TouchManager.Instance!.GetInteractable(Centre).JudgedNotes));

        while (PlayHarness.Time + frame <= 2.3)
            play.Step(frame);
        var released = PlayHarness.Time + phase * frame;
        input.Up(1, position, EngineTime.RealTime + (released - PlayHarness.Time));
        play.Step(frame);
        var back = HoldEnd;
        if (pressAgain)
        {
            while (PlayHarness.Time + frame <= 2.6)
                play.Step(frame);
            back = PlayHarness.Time + (1 - phase) * frame;
            input.Down(2, position, EngineTime.RealTime + (back - PlayHarness.Time));
            play.Step(frame);
        }
        play.StepTo(HoldEnd + 0.2, frame: frame);

        Assert.Single(play.Tallies);
        Assert.InRange(hold.ReleaseTime - (back - released), -0.001, 0.001);
    }
}
