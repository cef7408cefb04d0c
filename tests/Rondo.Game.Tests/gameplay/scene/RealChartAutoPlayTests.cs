/*
 * Plays the real charts through the scene with auto play on and expects a flawless result. Charts
 * supplies pairs of folder name and difficulty number for the charts that parse. The test joins
 * the name back to the charts folder, runs the play to the results scene and compares tallies,
 * statistics and clear type with counts taken from the loaded chart, so no expected numbers are
 * kept per level.
 */
using Rondo.Core.Chart;
using Rondo.Core.Scoring;
using Rondo.Game.Gameplay.Flow;

namespace Rondo.Game.Tests.Gameplay.Scene;

public sealed class RealChartAutoPlayTests
{
    /// <summary>(level folder, difficulty number) of every chart of the real charts that reads.</summary>
    public static TheoryData<string, int> Charts()
    {
        var data = new TheoryData<string, int>();
        foreach (var folder in TestPaths.RealChartLevels())
        {
            var path = Path.Combine(folder, "maidata.txt");
            var keys = new List<(int Id, byte[] Text)>();
            using (var file = SimaiFile.FromPath(path))
            {
                file.Enumerate((key, value) =>
                {
                    // The prefix is six characters long, so "inote_5" gives id 5; a suffix that is
                    // not a number is skipped. The bytes are copied to outlive the callback.
                    if (key.StartsWith("inote_", StringComparison.Ordinal) && int.TryParse(key.AsSpan(6), out var id))
                        keys.Add((id, value.ToArray()));
                });
            }
            foreach (var (id, text) in keys)
            {
                try
                {
                    // Parsed only to see whether it throws: a SimaiException drops this chart, any
                    // other exception still surfaces.
                    SimaiConvert.Deserialize(text);
                }
                catch (SimaiException)
                {
                    continue;
                }
                data.Add(Path.GetFileName(folder), id);
            }
        }
        return data;
    }

    [RealChartsTheory]
    [MemberData(nameof(Charts))]
    public void AutoPlayJudgesEveryNoteCriticalAndFinishes(string level, int difficulty)
    {
        using var play = PlayHarness.StartFolder(Path.Combine(TestPaths.RealChartsFolder, level), difficulty, s => s.Mods.Auto.Enabled = true);
        var chart = Persistent.GameSequence!.chart!;
        // Slides are left out because they are counted in SlideRecord, not in Tallies; breaks stay
        // in.
        var notes = chart.noteFrames.Sum(f => f.notes.Count(n => n.category != NoteCategory.Slide));
        var breaks = chart.noteFrames.Sum(f => f.notes.Count(n => n.category == NoteCategory.Break));

        play.RunToEnd(frame: 1.0 / 30);

        Assert.Equal(Persistent.ResultsSceneName, play.ActiveScene);
        Assert.Equal(notes, play.Tallies.Count);
        Assert.All(play.Tallies, t => Assert.Equal(JudgeGrade.CriticalPerfect, t.Data.Grade));
        var statistics = Persistent.GameSequence.statistics!;
        Assert.True(statistics.JudgementStats.AllNotesPassed);
        // Every slide is reported once too, so every counted note and slide is critical: 100 %, and the break bonus on top.
        Assert.Equal(statistics.JudgementStats.MaxSlideCount, statistics.JudgementStats.SlideRecord.CriticalCount);
        Assert.Equal(breaks > 0 ? 101 : 100, statistics.AchievementStats.GetAchievement(precise: false));
        Assert.Equal(breaks > 0 ? ClearType.AllPerfectPlus : ClearType.AllPerfect, statistics.AchievementStats.EvaluateClearType(whilePlaying: false));
    }
}
