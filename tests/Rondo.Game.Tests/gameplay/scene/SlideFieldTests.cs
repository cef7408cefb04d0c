using Rondo.Game.Gameplay.Field.Scheduler;
using Rondo.Game.Gameplay.Slides;
using Xunit.Abstractions;

namespace Rondo.Game.Tests.Gameplay.Scene;

public sealed class SlideFieldTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFieldOfSixtySlidesAllocatesNothingPerFrameOnceWarm(bool autoPlay)
    {
        // From 6.5 s to 10.5 s the fixture keeps 64 slides moving; by 8.5 s every phase of its pattern has been seen,
        // and until 9.6 s two slides start and two end every eighth of a second.
        using var play = PlayHarness.StartFolder(TestPaths.FixtureChart("dense-slides"), 1, s => s.Mods.Auto.Enabled = autoPlay);
        // The harness keeps every note's tally; room for all of them keeps its list out of the count.
        play.Tallies.Capacity = 4096;
        play.StepTo(8.5);
        var manager = SlideManager.Instance!;
        var most = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var frames = 0;
        while (PlayHarness.Time < 9.6)
        {
            play.Step();
            most = Math.Max(most, manager.ActiveSlides.Count);
            frames++;
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"{frames} frames, up to {most} slides, {allocated} bytes");
        Assert.True(most >= 60, $"only {most} slides on the field");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void EverySlideStarAndArrowIsBackInItsPoolAfterThePlayAndAfterASeek()
    {
        using var play = PlayHarness.StartFolder(TestPaths.FixtureChart("dense-slides"), 1, s => s.Mods.Auto.Enabled = true);
        var manager = SlideManager.Instance!;
        play.StepTo(7.0);
        Assert.NotEmpty(manager.ActiveSlides);
        Assert.True(manager.RegularSlideArrows.CountActive > 0);

        NoteUpdater.Instance!.SetTimeAndUpdateActiveNotes(7.0, 30.0);
        play.Step(0.2);
        AssertEmpty(manager);

        NoteUpdater.Instance.SetTimeAndUpdateActiveNotes(3.0, 0.0);
        play.StepTo(7.0);
        Assert.NotEmpty(manager.ActiveSlides);
        play.StepTo(16.0);
        AssertEmpty(manager);
    }

    private static void AssertEmpty(SlideManager manager)
    {
        Assert.Empty(manager.ActiveSlides);
        Assert.Equal(0, manager.SlidePool.CountActive);
        Assert.Equal(0, manager.SlideStars.CountActive);
        Assert.Equal(0, manager.RegularSlideArrows.CountActive);
        Assert.Equal(0, manager.FanSlideArrows.CountActive);
    }
}
