/*
 * Plays a short chart with nothing pressed and checks what limited health does to the ring display
 * and to the course of the play. Tests start a PlayHarness through Configure, which sets three
 * health and a fail action, then step the clock past the misses and read shared singletons such as
 * RingUIManager and Persistent. A restart replaces StatisticsManager.Instance, so whatever must be
 * compared across a scene change is captured before stepping and the singletons are read again
 * afterwards.
 */
using Rondo.Core.Settings;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.UI.Ring;
using Rondo.Game.Scoring;
using Rondo.Game.Tests.Gameplay.Scene;

namespace Rondo.Game.Tests.Gameplay.UI;

public sealed class LifeDrainTests
{
    // Six taps a second apart from 2 s; nothing is pressed, so each is a miss a little after its time.
    private const string SixTaps = "(60){4},,1,2,3,4,5,6,,,,,E";

    /// <summary>
    /// The metrics ask for Combo so that the health display can be told from the one it overrides;
    /// Combo comes up only once practice takes the health away.
    /// </summary>
    private static void Configure(Settings s, LifeDrainFailAction action)
    {
        s.Mods.LifeDrain.Enabled = true;
        s.Mods.LifeDrain.Health.Set(3);
        s.Mods.LifeDrain.FailAction.Set(action);
        s.Metrics.AchievementType.Set(AchievementType.Combo);
    }

    [Fact]
    public void TheRingShowsTheHealthWithItsOrnamentWhateverTheMetricsSay()
    {
        using var play = PlayHarness.Start(SixTaps, s => Configure(s, LifeDrainFailAction.Ignore));
        var ring = RingUIManager.Instance!;
        Assert.IsType<Health>(ring.AchievementContext);
        Assert.Equal("3", ring.displayText!.Text);
        Assert.Equal("", ring.DisplayedTitle);
        Assert.Equal(RingColors.Health, ring.DisplayColor);
        Assert.True(ring.DecorationVisible);
    }

    [Fact]
    public void WithFailTheThirdMissEndsThePlayForTheResults()
    {
        using var play = PlayHarness.Start(SixTaps, s => Configure(s, LifeDrainFailAction.Fail));
        // Taken before the scene changes, because the results must receive this very object and
        // not a copy or a new one.
        var statistics = play.Statistics;
        play.StepTo(3.5);
        Assert.Equal(Persistent.GameplaySceneName, play.ActiveScene);
        // The taps at 2 s and 3 s have been missed by 3.5 s, so 3 - 2 leaves 1.
        Assert.Equal("1", RingUIManager.Instance!.displayText!.Text);

        // The third miss comes a little after 4 s.
        while (play.ActiveScene == Persistent.GameplaySceneName && PlayHarness.Time < 5)
            play.Step();
        Assert.Equal(Persistent.ResultsSceneName, play.ActiveScene);
        Assert.Same(statistics, Persistent.GameSequence!.statistics);
        // The count stays at three because the loop above gives up at 5 s, before the tap due then
        // can be missed.
        Assert.Equal(3, statistics.JudgementStats.JudgedMissCount);
    }

    [Fact]
    public void WithRestartTheThirdMissPlaysTheSceneAgainOnce()
    {
        using var play = PlayHarness.Start(SixTaps, s => Configure(s, LifeDrainFailAction.Restart));
        var first = StatisticsManager.Instance;
        var loads = 0;
        // Subscribed after Start, so the first load is not counted. The event is static and
        // outlives the test, which is why the finally block takes the handler off again.
        Rondo.Engine.Scenes.SceneManager.SceneLoaded += OnLoaded;
        try
        {
            // The third miss comes a little after 4 s; the restarted play begins at the lead-in again.
            while (loads == 0 && PlayHarness.Time < 5)
                play.Step();
            Assert.Equal(1, loads);
            play.Step();
            Assert.True(PlayHarness.Time < 0, $"the clock reads {PlayHarness.Time}");
            Assert.Equal(Persistent.GameplaySceneName, play.ActiveScene);
            Assert.NotSame(first, StatisticsManager.Instance);
            Assert.Equal(0, play.Statistics.JudgementStats.JudgedNoteCount);
            Assert.Equal("3", RingUIManager.Instance!.displayText!.Text);
        }
        finally
        {
            Rondo.Engine.Scenes.SceneManager.SceneLoaded -= OnLoaded;
        }

        void OnLoaded(Rondo.Engine.Scenes.Scene scene) => loads++;
    }

    /// <summary>
    /// Six misses against three health give 3 - 6 = -3 with Overflow, while Ignore stays at 0 from
    /// the third miss on. By 8 s the last tap, due at 7 s, has been missed too.
    /// </summary>
    [Theory]
    [InlineData(LifeDrainFailAction.Overflow, "-3")]
    [InlineData(LifeDrainFailAction.Ignore, "0")]
    public void OverflowGoesBelowZeroAndIgnoreStopsAtZeroAndNeitherEndsThePlay(LifeDrainFailAction action, string last)
    {
        using var play = PlayHarness.Start(SixTaps, s => Configure(s, action));
        play.StepTo(8);
        Assert.Equal(Persistent.GameplaySceneName, play.ActiveScene);
        Assert.Equal(6, play.Statistics.JudgementStats.JudgedMissCount);
        Assert.Equal(last, RingUIManager.Instance!.displayText!.Text);
        Assert.False(((Health)RingUIManager.Instance.AchievementContext!).Finished);
    }

    [Fact]
    public void PracticeReplacesTheHealthWithTheMetricsDisplayAndUnregistersIt()
    {
        using var play = PlayHarness.Start(SixTaps, s => Configure(s, LifeDrainFailAction.Fail));
        // Gives the later Empty check its meaning: something was registered before practice began.
        Assert.Single(play.Statistics.Extensions);
        play.StepTo(2.5);
        GameManager.Instance!.Pause();
        GameManager.Instance.EnablePracticeMode();

        var ring = RingUIManager.Instance!;
        Assert.IsType<Combo>(ring.AchievementContext);
        Assert.Empty(play.Statistics.Extensions);
        Assert.False(ring.DecorationVisible);
        Assert.Equal(RingColors.ComboViolet, ring.DisplayColor);
    }
}
