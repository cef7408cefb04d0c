/*
 * Covers two guards against charts that cannot be played normally. NoteDemand measures how many
 * notes a chart needs at once, and a chart over the playable limits goes to the results with a
 * reason instead of statistics. Where chart times are not finite, the end of the track plus a
 * delay finishes the play, and that counts as a normal finish with statistics.
 */
using Rondo.Game.Gameplay.Field.Buttons;
using Rondo.Game.Gameplay.Field.Scheduler;
using Rondo.Game.Gameplay.Flow;

namespace Rondo.Game.Tests.Gameplay.Scene;

/// <summary>Plays that must end, or must not start, whatever the chart holds; and the pause that must show.</summary>
public sealed class PlayLimitsTests
{
    /// <summary>
    /// Puts all copies into a single frame at 1 s, with the end marker at 2 s: for three taps the
    /// chart is "(60){4},1/1/1,E".
    /// </summary>
    private static string OneFrameOf(string note, int count) => "(60){4}," + string.Join('/', Enumerable.Repeat(note, count)) + ",E";

    [Theory]
    [InlineData("1", "taps")]
    [InlineData("1-5[4:1]", "slides")]
    public void AChartTooDenseToShowIsRefusedWithAMessageAndPreparesNoMoreThanTheLimit(string note, string kind)
    {
        using var play = PlayHarness.Start(OneFrameOf(note, 3000));
        play.ExpectLogged("too dense");
        var buttons = ButtonManager.Instance!;
        // Checked before any further step, because the pools are already filled when Start
        // returns; the limit has to hold there and not just in the refusal that follows.
        Assert.True(buttons.TapNotes.CountAll <= NoteDemand.Playable.Taps, $"{buttons.TapNotes.CountAll} taps prepared");
        play.Step();
        play.Step();

        Assert.Equal(Persistent.ResultsSceneName, play.ActiveScene);
        Assert.Contains("too dense", Persistent.GameSequence!.failureReason);
        // The message names the chart's real count, not the clamped one.
        Assert.Contains("3000 " + kind, Persistent.GameSequence.failureReason);
        Assert.Null(Persistent.GameSequence.statistics);
    }

    [Fact]
    public void SlidesOnTheFieldAtOnceAreCountedInTheDemand()
    {
        var chart = Rondo.Core.Chart.SimaiConvert.Deserialize(System.Text.Encoding.UTF8.GetBytes(OneFrameOf("1-5[4:1]", 300)));

        var demand = NoteDemand.Measure(chart, spawnAhead: 1, offset: 0);

        Assert.Equal(300, demand.Slides);
        Assert.Contains("300 slides", demand.Refusal(NoteDemand.Playable));
        // Clamping must bring the demand within the same limits, so checking the result again
        // gives no refusal.
        Assert.Null(demand.Clamp(NoteDemand.Playable).Refusal(NoteDemand.Playable));
    }

    [Fact]
    public void ADensePassageWithinTheLimitStillPlays()
    {
        using var play = PlayHarness.Start(OneFrameOf("1", 200), s => s.Mods.Auto.Enabled = true);
        // Null means the chart was accepted.
        Assert.Null(NoteUpdater.Instance!.Refusal);
        play.RunToEnd();

        Assert.Null(Persistent.GameSequence!.failureReason);
        Assert.True(Persistent.GameSequence.statistics!.JudgementStats.AllNotesPassed);
    }

    /// <summary>
    /// Comparisons with NaN are false and infinity is never reached, so neither time can ever come
    /// due.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void APlayWhoseNotesNeverComeEndsWhenItsTrackHasEnded(float badTime)
    {
        // The second frame and the end of the chart stand at no real time: only the track can end the play.
        using var play = PlayHarness.Start("(60){4},,1,,2,,E", s => s.Mods.Auto.Enabled = true,
            track: folder => SilentTrack.Write(Path.Combine(folder, "track.wav"), seconds: 8),
            alterChart: chart =>
            {
                // Index 1 is the tap on button 2, written for 4 s. The change is made after the
                // chart is read and before the scene starts.
                chart.noteFrames[1].time = badTime;
                chart.finishTiming = float.PositiveInfinity;
            });

        // The limit stops the loop if the play never ends; the scene check below then fails.
        play.RunToEnd(limitSeconds: 30);

        Assert.Equal(Persistent.ResultsSceneName, play.ActiveScene);
        // The lower bound shows that the play waits for the 8 s track and the delay; the upper one
        // allows about six frames.
        Assert.InRange(PlayHarness.Time, 8 + GameManager.SongFinishDelay, 8 + GameManager.SongFinishDelay + 0.1);
        Assert.NotNull(Persistent.GameSequence!.statistics);
    }

    [Fact]
    public void AllNotesPassedAndAnEndThatNeverComesFinishesWhenTheTrackHasEnded()
    {
        // Here the one note is judged normally at 2 s and just the end time is unusable, so having
        // passed all notes must not end the play before the 6 s track does.
        using var play = PlayHarness.Start("(60){4},,1,,E", s => s.Mods.Auto.Enabled = true,
            track: folder => SilentTrack.Write(Path.Combine(folder, "track.wav"), seconds: 6),
            alterChart: chart => chart.finishTiming = float.NaN);

        play.RunToEnd(limitSeconds: 30);

        Assert.Equal(Persistent.ResultsSceneName, play.ActiveScene);
        Assert.True(Persistent.GameSequence!.statistics!.JudgementStats.AllNotesPassed);
        Assert.InRange(PlayHarness.Time, 6 + GameManager.SongFinishDelay, 6 + GameManager.SongFinishDelay + 0.1);
    }
}
