using Rondo.Game.Gameplay.Flow;
using EngineTime = Rondo.Engine.Timing.Time;

namespace Rondo.Game.Tests.Gameplay.Scene;

/// <summary>
/// A press is judged at its event's time on the music clock, whatever the frame rate: scripted presses stamped between
/// two frames must come out with their true offset, not the offset of the frame that reads them.
/// </summary>
public sealed class PressTimingTests
{
    public enum Press
    {
        Key,
        Finger,
        HoldKey,
    }

    // A tap (or a hold) on button 1 at 2.0 s.
    private const string OneTap = "(60){4},,1,,,,E";
    private const string OneHold = "(60){4},,1h[4:1],,,,E";
    private const double NoteTime = 2.0;

    public static TheoryData<int, double, double, Press> Presses()
    {
        var data = new TheoryData<int, double, double, Press>();
        foreach (var fps in new[] { 30, 60, 144 })
            foreach (var (late, phase) in new[] { (-0.0300, 0.2), (0.0040, 0.5), (0.0520, 0.8) })
                foreach (var press in Enum.GetValues<Press>())
                    data.Add(fps, late, phase, press);
        return data;
    }

    /// <summary>
    /// Runs frames of 1/<paramref name="fps"/> s until the next frame would pass the note time plus
    /// <paramref name="late"/>, then presses at <paramref name="phase"/> of the way to that next frame and runs it.
    /// Returns the true offset and the judged one.
    /// </summary>
    private static (double True, double Judged) PressBetweenFrames(PlayHarness play, int fps, double late, double phase, Press press)
    {
        var frame = 1.0 / fps;
        while (PlayHarness.Time + frame <= NoteTime + late)
            play.Step(frame);
        var pressTime = PlayHarness.Time + phase * frame;
        // Engine real time of that chart time, from this frame's reading (speed 1).
        var stamp = EngineTime.RealTime + (pressTime - PlayHarness.Time);
        if (press == Press.Finger)
            play.Host.Input.Down(1, PlayHarness.ScreenOf(0), stamp);
        else
            play.Host.Input.KeyDown(PlayHarness.ButtonKey(0), stamp);
        play.Step(frame);
        if (press == Press.HoldKey)
            play.StepTo(NoteTime + 1.1);

        var (_, _, timing) = Assert.Single(play.Tallies);
        return (pressTime - NoteTime, timing);
    }

    [Theory]
    [MemberData(nameof(Presses))]
    public void APressBetweenFramesIsJudgedAtItsEventTime(int fps, double late, double phase, Press press)
    {
        using var play = PlayHarness.Start(press == Press.HoldKey ? OneHold : OneTap);
        var (expected, judged) = PressBetweenFrames(play, fps, late, phase, press);
        Assert.InRange(judged - expected, -0.001, 0.001);
    }

    [Theory]
    [MemberData(nameof(Presses))]
    public void ThroughAnOutputClockWithADeviceBufferThePressIsStillJudgedAtItsEventTime(int fps, double late, double phase, Press press)
    {
        using var play = PlayHarness.Start(press == Press.HoldKey ? OneHold : OneTap);
        // A device that plays each frame 1024 frames (23 ms) after it is rendered, anchored as the SDL callback would.
        play.AnchorOutputClock();
        play.Output.LatencyFrames = 1024;
        var (expected, judged) = PressBetweenFrames(play, fps, late, phase, press);
        Assert.InRange(judged - expected, -0.001, 0.001);
        Assert.Equal(1024 / 44100.0, MusicManager.RenderLead, 6);
    }

    [Fact]
    public void TheHeardClockLagsTheRenderedOneByTheDeviceBuffer()
    {
        using var play = PlayHarness.Start(OneTap);
        play.AnchorOutputClock();
        play.Output.LatencyFrames = 2048;
        play.StepTo(1.0);
        Assert.Equal(MusicManager.GetRenderedTime() - 2048 / 44100.0, MusicManager.NonOffsetTime, 6);
        // The track was unmuted where the mixer rendered position 0, not where the heard clock reached it.
        Assert.Equal(1f, MusicManager.Audio!.Volume);
    }

    [Fact]
    public void AnEventStampedBeforeThePreviousFrameIsJudgedNoEarlierThanThatFrame()
    {
        using var play = PlayHarness.Start(OneTap);
        play.StepTo(NoteTime - 0.01);
        var previous = PlayHarness.Time;
        // Stamped a whole second back: no press can be older than the frame that polled before it.
        play.Host.Input.KeyDown(PlayHarness.ButtonKey(0), EngineTime.RealTime - 1.0);
        play.Step();
        var (_, _, timing) = Assert.Single(play.Tallies);
        Assert.Equal(previous - NoteTime, timing, 6);
    }
}
