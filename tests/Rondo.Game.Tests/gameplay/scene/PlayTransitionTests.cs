using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.UI.Pause;
using Rondo.Game.Hub.Transitions;

namespace Rondo.Game.Tests.Gameplay.Scene;

/// <summary>Restart, quit and finish leave the play under the focus transition, in a host that has the game's transitions.</summary>
public sealed class PlayTransitionTests
{
    private const string Chart = "(60){4},,1,,2,,E";

    public enum Leaving
    {
        Restart,
        Quit,
        Finish,
    }

    private static string SceneAfter(Leaving leaving) => leaving switch
    {
        Leaving.Restart => Persistent.GameplaySceneName,
        Leaving.Quit => Persistent.HubSceneName,
        _ => Persistent.ResultsSceneName,
    };

    /// <summary>Leaves as a player does: the pause overlay's buttons, or the auto play reaching its finish time.</summary>
    private static void Leave(PlayHarness play, Leaving leaving)
    {
        if (leaving == Leaving.Finish)
        {
            play.StepTo(GameManager.Instance!.FinishTiming);
            Assert.True(GameManager.Instance.FinishCalled);
            return;
        }
        GameManager.Instance!.Pause();
        play.Step();
        var overlay = UIManager.Instance!.pauseOverlay!;
        Assert.True(overlay.IsShown);
        (leaving == Leaving.Restart ? overlay.restartButton! : overlay.quitButton!).Click();
    }

    [Theory]
    [InlineData(Leaving.Restart)]
    [InlineData(Leaving.Quit)]
    [InlineData(Leaving.Finish)]
    public void ThePlayLeavesUnderTheFocusTransitionWhichCoversTheScreenBeforeTheSceneChanges(Leaving leaving)
    {
        using var play = PlayHarness.Start(Chart, s => s.Mods.Auto.Enabled = true, transitions: true);
        play.StepTo(1);
        var manager = GameManager.Instance!;
        var sequence = Persistent.GameSequence!;
        var chart = sequence.chart;

        Leave(play, leaving);
        play.Step();
        Assert.True(SceneTransition.Transitioning);
        // Closing over the play: the scene is still the one being left.
        play.Step(FocusTransition.Duration / 2);
        Assert.Same(manager, GameManager.Instance);
        Assert.InRange(FocusTransition.Radius, FocusTransition.MinimumRadius + 0.01f, FocusTransition.MaximumRadius - 0.01f);

        play.Step(FocusTransition.Duration / 2);
        play.Step();
        play.Step();
        Assert.Equal(SceneAfter(leaving), play.ActiveScene);
        Assert.True(SceneTransition.Transitioning);
        Assert.True(FocusTransition.Radius < 0.2f, $"the cut-out is at {FocusTransition.Radius} just after the load");

        for (var i = 0; i < 60 && SceneTransition.Transitioning; i++)
            play.Step();
        Assert.False(SceneTransition.Transitioning);
        Assert.Equal(FocusTransition.MaximumRadius, FocusTransition.Radius, 3);
        Assert.Equal(SceneAfter(leaving), play.ActiveScene);
        Assert.Same(sequence, Persistent.GameSequence);
        if (leaving == Leaving.Restart)
        {
            // The same sequence plays again; its chart is not read again.
            Assert.NotSame(manager, GameManager.Instance);
            Assert.Same(chart, Persistent.GameSequence!.chart);
        }
    }

    [Fact]
    public void APlaySceneEnteredWithoutASequenceUnderARestartGoesToTheMenusBeneathIt()
    {
        using var play = PlayHarness.Start(Chart, transitions: true);
        play.StepTo(1);
        Persistent.GameSequence = null;
        GameManager.Instance!.Restart();
        for (var i = 0; i < 120 && (SceneTransition.Transitioning || play.ActiveScene != Persistent.HubSceneName); i++)
            play.Step();
        Assert.Equal(Persistent.HubSceneName, play.ActiveScene);
        Assert.False(SceneTransition.Transitioning);
    }

    [Fact]
    public void TheTransitionsOfOneHostDoNotReachTheNext()
    {
        // A host torn down in the middle of a transition.
        using (var first = PlayHarness.Start(Chart, transitions: true))
        {
            first.StepTo(1);
            GameManager.Instance!.Quit();
            first.Step();
            Assert.True(SceneTransition.Transitioning);
        }

        // Without transitions of its own, the next host changes scenes at once.
        using (var plain = PlayHarness.Start(Chart))
        {
            Assert.False(SceneTransition.Transitioning);
            plain.StepTo(1);
            GameManager.Instance!.Quit();
            plain.Step();
            Assert.Equal(Persistent.HubSceneName, plain.ActiveScene);
            Assert.False(SceneTransition.Transitioning);
        }

        // With them, it runs its own from the start.
        using var again = PlayHarness.Start(Chart, transitions: true);
        again.StepTo(1);
        GameManager.Instance!.Quit();
        again.Step();
        Assert.True(SceneTransition.Transitioning);
        Assert.Equal(Persistent.GameplaySceneName, again.ActiveScene);
    }
}
