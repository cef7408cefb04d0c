/*
 * An automatic play is run over each readable difficulty of the real charts, and the final
 * statistics must show a flawless result. RealCharts finds the charts on disk and yields one level
 * and difficulty per row; the theory starts that chart through PlayHarness with the auto mod on,
 * runs it to the end and reads the statistics the game sequence leaves behind. Charts that the
 * parser rejects are left out, so a failure points at the play and not at the chart text.
 */
using Rondo.Core.Chart;
using Rondo.Core.Scoring;
using Rondo.Game.Gameplay.Flow;
using Xunit.Abstractions;

namespace Rondo.Game.Tests.Gameplay.Scene;

public sealed class AutoPlayTests(ITestOutputHelper output)
{
    /// <summary>
    /// The real charts sit in a "shared" folder beside the directory that holds Rondo.slnx, hence
    /// the step up from the root.
    /// </summary>
    private static readonly string RealFolder = Path.Combine(FindRoot(), "..", "shared", "charts", "real");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Rondo.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException("No repository root above " + AppContext.BaseDirectory);
    }

    /// <summary>Every difficulty of the chart authors' levels that reads: folder and difficulty number.</summary>
    public static IEnumerable<object[]> RealCharts()
    {
        var real = RealFolder;
        // A checkout without the shared charts yields no rows instead of throwing while tests are
        // discovered.
        if (!Directory.Exists(real))
            yield break;
        foreach (var folder in Directory.GetDirectories(real).Order(StringComparer.Ordinal))
        {
            var charts = new List<(int, byte[])>();
            using (var file = SimaiFile.FromPath(Path.Combine(folder, "maidata.txt")))
            {
                // Entries are copied out here because an iterator cannot yield from inside a
                // callback; "inote_5" loses its six-character prefix and gives 5.
                file.Enumerate((key, value) =>
                {
                    if (key.StartsWith("inote_", StringComparison.Ordinal) && int.TryParse(key[6..], out var number))
                        charts.Add((number, value.ToArray()));
                });
            }
            foreach (var (number, text) in charts)
            {
                try
                {
                    // The result is dropped: this parse only decides whether the chart becomes a
                    // row.
                    SimaiConvert.Deserialize(text);
                }
                catch (SimaiException)
                {
                    continue;
                }
                yield return [Path.GetFileName(folder), number];
            }
        }
    }

    [Theory]
    [MemberData(nameof(RealCharts))]
    public void Auto_play_clears_every_note_and_slide_of_a_real_chart_perfectly(string level, int difficulty)
    {
        Statistics statistics;
        using (var play = PlayHarness.StartFolder(Path.GetFullPath(Path.Combine(RealFolder, level)), difficulty,
                   settings => settings.Mods.Auto.Enabled = true))
        {
            play.RunToEnd(frame: 1.0 / 30);
            statistics = Persistent.GameSequence?.statistics ?? throw new InvalidOperationException("The play did not finish.");
        }

        var judgements = statistics.JudgementStats;
        Assert.True(judgements.AllNotesPassed);
        Assert.Equal(judgements.MaxSlideCount, judgements.SlideRecord.PassedCount);
        var hasBreaks = judgements.MaxBreakCount > 0;
        output.WriteLine($"{level} {difficulty}: {judgements.MaxSlideCount} slides, {judgements.MaxBreakCount} breaks, "
            + $"{statistics.AchievementStats.GetAchievement(precise: false)} %");
        // Breaks add one point on top of 100, so a perfect chart with breaks ends at 101 and earns
        // the Plus clear type.
        Assert.Equal(hasBreaks ? 101.0 : 100.0, statistics.AchievementStats.GetAchievement(precise: false));
        Assert.Equal(hasBreaks ? ClearType.AllPerfectPlus : ClearType.AllPerfect,
            statistics.AchievementStats.EvaluateClearType(whilePlaying: false));
    }
}
