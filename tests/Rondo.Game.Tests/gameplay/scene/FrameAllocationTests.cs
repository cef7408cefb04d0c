using Rondo.Game.Gameplay.Flow;

namespace Rondo.Game.Tests.Gameplay.Scene;

public sealed class FrameAllocationTests
{
    [Fact]
    public void ADensePlayAllocatesNothingPerFrameAfterItsFirstSecond()
    {
        using var play = PlayHarness.StartFolder(TestPaths.FixtureChart("dense-notes"), 1, s => s.Mods.Auto.Enabled = true);
        // The lead-in and the first second of notes: the pools fill and everything is used once.
        var firstNote = Persistent.GameSequence!.chart!.noteFrames[0].time;
        play.StepTo(firstNote + 1.0);

        var allocating = new List<(double Time, long Bytes)>();
        var worst = 0L;
        var worstAt = 0.0;
        var frames = 0;
        var finish = GameManager.Instance!.FinishTiming;
        while (MusicManager.Time < finish - 0.1)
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

        Assert.True(frames > 2000, $"only {frames} frames were measured");
        Assert.True(play.Tallies.Count > 1000);
        Assert.True(worst == 0, $"a frame allocated {worst} bytes at {worstAt:0.000} s; {allocating.Count} frames allocated: "
            + string.Join(", ", allocating.Take(20).Select(a => $"{a.Time:0.000}:{a.Bytes}")));
    }
}
