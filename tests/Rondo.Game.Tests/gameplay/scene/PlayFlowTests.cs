using Rondo.Core.Scoring;
using Rondo.Game.Gameplay.Flow;

namespace Rondo.Game.Tests.Gameplay.Scene;

public sealed class PlayFlowTests
{
    [Fact]
    public void A_track_that_cannot_be_loaded_ends_the_play_with_the_reason()
    {
        using var play = PlayHarness.Start("(60){4},,1,,,,E",
            track: folder => File.WriteAllBytes(Path.Combine(folder, "track.ogg"), "not a sound at all"u8.ToArray()));
        play.ExpectLogged("The track cannot be loaded");
        play.Step();
        play.Step();

        Assert.Equal(Persistent.ResultsSceneName, play.ActiveScene);
        Assert.StartsWith("The track cannot be loaded", Persistent.GameSequence!.failureReason);
        Assert.Null(Persistent.GameSequence.statistics);
    }

    [Fact]
    public void The_play_finishes_three_seconds_after_the_end_marker_even_when_a_hold_runs_past_it()
    {
        // The hold on button 1 lasts 4 s from 2.0; the end marker stands at 4.0.
        using var play = PlayHarness.Start("(60){4},,1h[4:4],,E", s => s.Mods.Auto.Enabled = true);
        var statistics = play.Statistics;
        play.StepTo(1);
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
    public void The_clear_effect_plays_once_when_all_notes_have_passed_and_nothing_counts_after_the_finish()
    {
        using var play = PlayHarness.Start("(60){4},,1,,,,,,,E", s => s.Mods.Auto.Enabled = true);
        var requested = new List<ClearType>();
        GameManager.Instance!.ClearAnimationRequested += requested.Add;
        play.StepTo(2.5);
        Assert.Equal([ClearType.AllPerfect], requested);
        play.StepTo(5.0);
        Assert.Equal([ClearType.AllPerfect], requested);

        // The frame that reaches the finish time finishes the play; a judgement after it is not counted.
        var statistics = play.Statistics;
        var manager = Game.Scoring.StatisticsManager.Instance!;
        play.StepTo(GameManager.Instance.FinishTiming);
        Assert.True(GameManager.Instance.FinishCalled);
        manager.TallyNote(play.Tallies[0].Note, JudgeData.Perfect, 0);
        Assert.Equal(1, statistics.JudgementStats.JudgedNoteCount);
    }

    [Theory]
    [InlineData(ClearType.Failed)]
    [InlineData(ClearType.Clear)]
    public void A_clear_type_below_full_combo_plays_nothing_but_counts_as_played(ClearType clearType)
    {
        using var play = PlayHarness.Start("(60){4},,1,,,,E");
        var requested = new List<ClearType>();
        GameManager.Instance!.ClearAnimationRequested += requested.Add;
        GameManager.Instance.PlayClearFX(clearType);
        Assert.True(GameManager.Instance.ClearSequencePlayed);
        Assert.Empty(requested);
    }

    [Fact]
    public void A_clear_type_outside_the_enumeration_is_an_argument_error()
    {
        using var play = PlayHarness.Start("(60){4},,1,,,,E");
        Assert.Throws<ArgumentOutOfRangeException>(() => GameManager.Instance!.PlayClearFX((ClearType)7));
    }

    [Fact]
    public void Pausing_freezes_the_clock_and_resuming_rewinds_one_second()
    {
        using var play = PlayHarness.Start("(60){4},,,,,,,,,,,,,,E");
        play.StepTo(10.0);
        var game = GameManager.Instance!;
        game.Pause();
        game.Pause();
        Assert.True(GameManager.Paused);
        var frozen = MusicManager.NonOffsetTime;
        play.Step();
        play.Step();
        Assert.Equal(frozen, MusicManager.NonOffsetTime);

        game.Resume();
        Assert.Equal(frozen - 1, MusicManager.NonOffsetTime, 3);
        game.Resume();
        Assert.Equal(frozen - 1, MusicManager.NonOffsetTime, 3);
        Assert.False(GameManager.Paused);
    }

    [Fact]
    public void Resuming_at_speed_rewinds_one_real_second()
    {
        using var play = PlayHarness.Start("(60){4},,,,,,,,,,,,,,E", s =>
        {
            s.Mods.Speed.Enabled = true;
            s.Mods.Speed.Value.Set(1.5f);
        });
        play.StepTo(10.0);
        GameManager.Instance!.Pause();
        GameManager.Instance.Resume();
        Assert.Equal(8.5, MusicManager.NonOffsetTime, 3);
    }

    [Fact]
    public void Pausing_in_the_lead_in_and_resuming_jumps_to_the_start_of_the_track()
    {
        using var play = PlayHarness.Start("(60){4},,1,,,,E");
        play.StepTo(-2);
        GameManager.Instance!.Pause();
        GameManager.Instance.Resume();
        Assert.Equal(0, MusicManager.NonOffsetTime, 3);
    }

    [Fact]
    public void Practice_mode_turns_the_speed_mod_on_and_quitting_restores_it()
    {
        using var play = PlayHarness.Start("(60){4},,1,,,,E");
        play.StepTo(0.5);
        GameManager.Instance!.EnablePracticeMode();
        Assert.True(play.Settings.Mods.Speed.Enabled);
        Assert.False(play.Statistics.Valid);

        GameManager.Instance.Quit();
        Assert.False(play.Settings.Mods.Speed.Enabled);
        play.Step();
        Assert.Equal(Persistent.HubSceneName, play.ActiveScene);
    }

    [Fact]
    public void A_play_scene_without_a_sequence_returns_to_the_menus()
    {
        using var play = PlayHarness.Start("(60){4},,1,,,,E");
        Persistent.GameSequence = null;
        GameManager.Instance!.Restart();
        play.Step();
        play.Step();
        Assert.Equal(Persistent.HubSceneName, play.ActiveScene);
    }
}
