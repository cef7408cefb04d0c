/*
 * Checks how a play is folded into a difficulty's stored record. Setup builds a one-level library
 * in a temporary folder, Play turns a list of judgements into a Statistics, and the tests pass
 * such plays to UpdateStatistics, then read difficulty.stats and look for the save file. The
 * caller of Setup owns the returned TempLibrary and has to dispose of it.
 */
using Rondo.Core.Chart;
using Rondo.Core.Library;
using Rondo.Core.Scoring;
using Rondo.Core.Tests.Scoring;

namespace Rondo.Core.Tests.Library;

[Collection(LibraryCollection.Name)]
public class PlayRecordTests
{
    /// <summary>
    /// Fewer judgements than taps give an unfinished play: Play(4, c, c) judges two of four notes.
    /// </summary>
    private static Statistics Play(int taps, params JudgeData[] judgements)
    {
        var statistics = new Statistics(Charts.With(taps: taps), () => 0);
        foreach (var data in judgements)
            statistics.Push(NoteCategory.Tap, data);
        return statistics;
    }

    private static (TempLibrary temp, Difficulty difficulty) Setup()
    {
        var temp = new TempLibrary();
        var level = new Level { relativePath = "level", Library = temp.Library };
        var difficulty = new Difficulty(3) { ParentLevel = level };
        level.Difficulties.Add(difficulty);
        temp.Library.LevelMetadata["level"] = level;
        return (temp, difficulty);
    }

    /// <summary>
    /// Each field keeps its own best, so the record mixes plays: 90 %, the note counts and the
    /// combo of 4 come from the first play, the DX score of 9 (three criticals at 3 each) from the
    /// second. All three count in completePlays, but only one in clearedPlays.
    /// </summary>
    [Fact]
    public void KeepsTheBestOfEachAndCountsEveryPlay()
    {
        var (temp, difficulty) = Setup();
        using var _ = temp;
        var c = JudgeData.CriticalPerfect;

        Assert.True(difficulty.UpdateStatistics(Play(4, c, c, JudgeData.Great, JudgeData.Great), recordsAllowed: true));
        // A lower achievement (75 %, failed) with a better DX score; then an unfinished play.
        Assert.True(difficulty.UpdateStatistics(Play(4, c, JudgeData.Miss, c, c), recordsAllowed: true));
        Assert.True(difficulty.UpdateStatistics(Play(4, c, c), recordsAllowed: true));

        var stats = difficulty.stats;
        Assert.Equal(ClearType.FullComboPlus, stats.clearType);
        Assert.Equal(90, stats.achievementRate, 10);
        Assert.Equal((4, 2, 2, 0), (stats.totalNotesCount, stats.criticalCount, stats.greatCount, stats.goodCount));
        Assert.Equal(9, stats.dxScore);
        Assert.Equal(4, stats.maxCombo);
        Assert.Equal((3u, 1u), (stats.completePlays, stats.clearedPlays));
        Assert.True(File.Exists(temp.Folders.SavePath));
    }

    /// <summary>
    /// Both plays reach the same achievement, so the first play's counts (1, 1) stay, while the DX
    /// score still rises to 2 × 3 = 6.
    /// </summary>
    [Fact]
    public void AnEqualAchievementKeepsTheStoredCounts()
    {
        var (temp, difficulty) = Setup();
        using var _ = temp;
        difficulty.UpdateStatistics(Play(2, JudgeData.Perfect, JudgeData.CriticalPerfect), true);
        difficulty.UpdateStatistics(Play(2, JudgeData.CriticalPerfect, JudgeData.CriticalPerfect), true);
        Assert.Equal((1, 1), (difficulty.stats.perfectCount, difficulty.stats.criticalCount));
        Assert.Equal(ClearType.AllPerfect, difficulty.stats.clearType);
        Assert.Equal(6, difficulty.stats.dxScore);
    }

    [Fact]
    public void DisallowedOrInvalidPlaysChangeNothingAndDoNotSave()
    {
        var (temp, difficulty) = Setup();
        using var _ = temp;
        var invalid = Play(1, JudgeData.CriticalPerfect);
        invalid.SetInvalid();

        Assert.False(difficulty.UpdateStatistics(Play(1, JudgeData.CriticalPerfect), recordsAllowed: false));
        Assert.False(difficulty.UpdateStatistics(invalid, recordsAllowed: true));
        // A default record also means that the refused plays were not counted in completePlays.
        Assert.Equal(default, difficulty.stats);
        Assert.False(File.Exists(temp.Folders.SavePath));
    }
}
