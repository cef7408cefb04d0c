/*
 * Follows a play from start to exit: a failed load, the finish, the clear effect, pausing,
 * practice mode and a missing sequence. Each test starts its own harness, steps the music clock
 * and reads the static managers and Persistent, which carries the outcome to the next scene. Those
 * statics are shared, so a play has to be disposed before another begins. Scene changes requested
 * in one frame are checked only after a further Step.
 */
using Rondo.Audio;
using Rondo.Core.Scoring;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.UI.Ring;

namespace Rondo.Game.Tests.Gameplay.Scene;

public sealed class PlayFlowTests
{
    [Fact]
    public void ATrackThatCannotBeLoadedEndsThePlayWithTheReason()
    {
        using var play = PlayHarness.Start("(60){4},,1,,,,E",
            track: folder => File.WriteAllBytes(Path.Combine(folder, "track.ogg"), "not a sound at all"u8.ToArray()));
        // Disposing the harness throws on any logged error that was not announced, so this load
        // error has to be registered before the test ends.
        play.ExpectLogged("The track cannot be loaded");
        play.Step();
        play.Step();

        Assert.Equal(Persistent.ResultsSceneName, play.ActiveScene);
        Assert.StartsWith("The track cannot be loaded", Persistent.GameSequence!.failureReason);
        // A failed play hands over a reason and no statistics; a finished one hands over
        // statistics.
        Assert.Null(Persistent.GameSequence.statistics);
    }

    [Fact]
    public void ThePlayFinishesThreeSecondsAfterTheEndMarkerEvenWhenAHoldRunsPastIt()
    {
        // The hold on button 1 lasts 4 s from 2.0; the end marker stands at 4.0.
        using var play = PlayHarness.Start("(60){4},,1h[4:4],,E", s => s.Mods.Auto.Enabled = true);
        // Taken while the play scene is alive, because the property reads that scene's manager;
        // the results must receive this very object.
        var statistics = play.Statistics;
        play.StepTo(1);
        // 4.0 for the end marker plus 3. Counting from the hold's end at 6.0 would give 9.0.
        Assert.Equal(7.0f, GameManager.Instance!.FinishTiming);

        play.StepTo(6.9);
        Assert.Equal(Persistent.GameplaySceneName, play.ActiveScene);
        Assert.True(GameManager.Instance.ClearSequencePlayed);
        play.StepTo(7.0);
        play.Step();
        Assert.Equal(Persistent.ResultsSceneName, play.ActiveScene);
        Assert.Same(statistics, Persistent.GameSequence!.statistics);
    }

    [Fact]
    public void TheClearEffectPlaysOnceWhenAllNotesHavePassedAndNothingCountsAfterTheFinish()
    {
        using var play = PlayHarness.Start("(60){4},,1,,,,,,,E", s => s.Mods.Auto.Enabled = true);
        var ring = RingUIManager.Instance!;
        play.StepTo(1.9);
        Assert.Null(ring.PlayedClear);
        play.StepTo(2.5);
        Assert.Equal(ClearType.AllPerfect, ring.PlayedClear);
        Assert.Equal(1, ActiveClearAnimations());
        // Stepping on for 2.5 s with all notes passed must not start a second animation.
        play.StepTo(5.0);
        Assert.Equal(ClearType.AllPerfect, ring.PlayedClear);
        Assert.Equal(1, ActiveClearAnimations());

        // The frame that reaches the finish time finishes the play; a judgement after it is not counted.
        var statistics = play.Statistics;
        // Manager and statistics are fetched before the finish so that a late tally can be sent to
        // them directly; the count has to stay at the one note already judged.
        var manager = Game.Scoring.StatisticsManager.Instance!;
        play.StepTo(GameManager.Instance!.FinishTiming);
        Assert.True(GameManager.Instance.FinishCalled);
        manager.TallyNote(play.Tallies[0].Note, JudgeData.Perfect, 0);
        Assert.Equal(1, statistics.JudgementStats.JudgedNoteCount);
    }

    [Theory]
    [InlineData(ClearType.Failed)]
    [InlineData(ClearType.Clear)]
    public void AClearTypeBelowFullComboPlaysNothingButCountsAsPlayed(ClearType clearType)
    {
        using var play = PlayHarness.Start("(60){4},,1,,,,E");
        GameManager.Instance!.PlayClearFX(clearType);
        // The flag means the clear step is done, not that something was shown.
        Assert.True(GameManager.Instance.ClearSequencePlayed);
        Assert.Null(RingUIManager.Instance!.PlayedClear);
        Assert.Equal(0, ActiveClearAnimations());
    }

    /// <summary>
    /// Zero is a case of its own: a muted fanfare must still exist and carry volume 0.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.35f)]
    public void TheFanfarePlaysAtTheEffectsVolume(float effects)
    {
        using var play = PlayHarness.Start("(60){4},,1,,,,E", s => s.Mixer.EffectsVolume.Set(effects));
        GameManager.Instance!.PlayClearFX(ClearType.AllPerfect);
        var fanfare = OneShot.Gameplay.ClearGrading.AllPerfect!;
        Assert.Equal(effects, fanfare.Volume);
    }

    private static int ActiveClearAnimations() => RingUIManager.Instance!.ClearAnimationsPlaying;

    [Fact]
    public void AClearTypeOutsideTheEnumerationIsAnArgumentError()
    {
        using var play = PlayHarness.Start("(60){4},,1,,,,E");
        // C# casts any integer to an enum unchecked, so the method itself has to reject unknown
        // values.
        Assert.Throws<ArgumentOutOfRangeException>(() => GameManager.Instance!.PlayClearFX((ClearType)7));
    }

    [Fact]
    public void PausingFreezesTheClockAndResumingRewindsOneSecond()
    {
        using var play = PlayHarness.Start("(60){4},,,,,,,,,,,,,,E");
        play.StepTo(10.0);
        var game = GameManager.Instance!;
        game.Pause();
        // Pausing twice must act as pausing once.
        game.Pause();
        Assert.True(GameManager.Paused);
        var frozen = MusicManager.NonOffsetTime;
        // These frames still advance the engine clock and the mixer, yet the music time must not
        // move at all.
        play.Step();
        play.Step();
        Assert.Equal(frozen, MusicManager.NonOffsetTime);

        game.Resume();
        Assert.Equal(frozen - 1, MusicManager.NonOffsetTime, 3);
        // A second resume must not rewind again, which would give frozen - 2.
        game.Resume();
        Assert.Equal(frozen - 1, MusicManager.NonOffsetTime, 3);
        Assert.False(GameManager.Paused);
    }

    [Fact]
    public void ResumingAtSpeedRewindsOneRealSecond()
    {
        using var play = PlayHarness.Start("(60){4},,,,,,,,,,,,,,E", s =>
        {
            s.Mods.Speed.Enabled = true;
            s.Mods.Speed.Value.Set(1.5f);
        });
        play.StepTo(10.0);
        GameManager.Instance!.Pause();
        GameManager.Instance.Resume();
        // One real second at speed 1.5 is 1.5 s of music: 10 - 1.5 = 8.5.
        Assert.Equal(8.5, MusicManager.NonOffsetTime, 3);
    }

    [Fact]
    public void PausingInTheLeadInAndResumingJumpsToTheStartOfTheTrack()
    {
        using var play = PlayHarness.Start("(60){4},,1,,,,E");
        play.StepTo(-2);
        GameManager.Instance!.Pause();
        GameManager.Instance.Resume();
        // The usual rewind would lead from -2 to -3, further into the lead-in; the clock goes to 0
        // instead.
        Assert.Equal(0, MusicManager.NonOffsetTime, 3);
    }

    [Fact]
    public void PracticeModeTurnsTheSpeedModOnAndQuittingRestoresIt()
    {
        using var play = PlayHarness.Start("(60){4},,1,,,,E");
        play.StepTo(0.5);
        GameManager.Instance!.EnablePracticeMode();
        Assert.True(play.Settings.Mods.Speed.Enabled);
        Assert.False(play.Statistics.Valid);

        GameManager.Instance.Quit();
        // Checked before the next frame: the settings outlive the scene, so Quit itself must put
        // the mod back.
        Assert.False(play.Settings.Mods.Speed.Enabled);
        play.Step();
        Assert.Equal(Persistent.HubSceneName, play.ActiveScene);
    }

    [Fact]
    public void APlaySceneWithoutASequenceReturnsToTheMenus()
    {
        using var play = PlayHarness.Start("(60){4},,1,,,,E");
        Persistent.GameSequence = null;
        GameManager.Instance!.Restart();
        // Two frames allow for the restart and then for the move to the menus.
        play.Step();
        play.Step();
        Assert.Equal(Persistent.HubSceneName, play.ActiveScene);
    }
}
