using Rondo.Core.Settings;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.UI.Pause;
using Rondo.Game.Gameplay.UI.Ring;

namespace Rondo.Game.Tests.Gameplay.Scene;

public sealed class FrameAllocationTests
{
    private static PlayHarness StartDense(AchievementType ring = AchievementType.Forward) =>
        PlayHarness.StartFolder(TestPaths.FixtureChart("dense-notes"), 1, s =>
        {
            s.Mods.Auto.Enabled = true;
            s.Metrics.AchievementType.Set(ring);
        });

    [Theory]
    [InlineData(AchievementType.Forward)]
    [InlineData(AchievementType.MaxReverse)]
    [InlineData(AchievementType.Combo)]
    public void ADensePlayWithTheRingNumberAllocatesNothingPerFrameAfterItsFirstSecond(AchievementType ring)
    {
        using var play = StartDense(ring);
        Assert.True(RingUIManager.Instance!.DisplayVisible);
        var firstNote = Persistent.GameSequence!.chart!.noteFrames[0].time;
        // The lead-in and the first second of notes: the pools fill and everything is used once.
        play.StepTo(firstNote + 1.0);
        MeasureTo(play, GameManager.Instance!.FinishTiming - 0.1, minimumFrames: 2000);
        Assert.True(play.Tallies.Count > 1000);
    }

    [Fact]
    public void AfterARestartThePlayAllocatesNothingPerFrame()
    {
        using var play = StartDense();
        var firstNote = Persistent.GameSequence!.chart!.noteFrames[0].time;
        play.StepTo(firstNote + 3.0);
        var before = GameManager.Instance;
        UIManager.Instance!.pauseOverlay!.Restart();
        play.Step();
        play.Step();
        Assert.NotSame(before, GameManager.Instance);
        Assert.True(PlayHarness.Time < 0);
        play.StepTo(firstNote + 1.0);
        MeasureTo(play, firstNote + 12, minimumFrames: 500);
    }

    [Fact]
    public void AfterAPracticeSeekThePlayAllocatesNothingPerFrame()
    {
        using var play = StartDense();
        var firstNote = Persistent.GameSequence!.chart!.noteFrames[0].time;
        play.StepTo(firstNote + 6.0);
        GameManager.Instance!.Pause();
        UIManager.Instance!.pauseOverlay!.EnterPractice();
        play.Step();
        play.Step();
        var practice = PracticeOverlay.Instance!;
        var start = firstNote + 2.0f;
        practice.audioPositionSlider!.SetValues(start, start + 14);
        practice.Restart();
        // The first second after the seek re-fills what the seek emptied.
        play.StepTo(start + 1.0);
        MeasureTo(play, start + 13, minimumFrames: 500);
        Assert.False(GameManager.Paused);
    }

    /// <summary>Steps to <paramref name="until"/> and fails on any frame that allocated on the main thread.</summary>
    private static void MeasureTo(PlayHarness play, double until, int minimumFrames)
    {
        var allocating = new List<(double Time, long Bytes)>();
        var worst = 0L;
        var worstAt = 0.0;
        var frames = 0;
        while (MusicManager.Time < until)
        {
            // The mixer runs on its own thread in the game: render it first, count only the frame.
            var speed = play.Settings.Mods.Speed.ValueOrDefault;
            play.Output.Advance((long)Math.Round(PlayHarness.Frame / speed * 44100));
            var before = GC.GetAllocatedBytesForCurrentThread();
            play.Host.Step((float)PlayHarness.Frame);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            if (bytes > 0)
                allocating.Add((MusicManager.Time, bytes));
            if (bytes > worst)
            {
                worst = bytes;
                worstAt = MusicManager.Time;
            }
        }

        Assert.True(frames >= minimumFrames, $"only {frames} frames were measured");
        Assert.True(worst == 0, $"a frame allocated {worst} bytes at {worstAt:0.000} s; {allocating.Count} frames allocated: "
            + string.Join(", ", allocating.Take(20).Select(a => $"{a.Time:0.000}:{a.Bytes}")));
    }
}
