/*
 * Reads the real charts and holds each one either to the rules of a well-formed model or to an
 * exact error position listed in ExpectedFailures. The charts come from RealCharts, and the
 * attributes on the tests mark them as needing those files. A second test ties the line number in
 * an error back to the line in the file on disk.
 */
using Rondo.Core.Chart;

namespace Rondo.Core.Tests.Chart;

public class RealChartTests
{
    // Charts that fail by the rules, checked by hand: a comment written with a single bar ("| 0:10")
    // leaves its text at the top level, and "17." puts a full stop there.
    private static readonly Dictionary<(string, string), (Type Kind, int Line, int Column)> ExpectedFailures = new()
    {
        [("real-01", "inote_5")] = (typeof(UndefinedNotationException), 25, 32),
        [("real-02", "inote_5")] = (typeof(UndefinedNotationException), 25, 32),
        [("real-10", "inote_7")] = (typeof(UndefinedNotationException), 5, 4),
        [("real-11", "inote_7")] = (typeof(UndefinedNotationException), 5, 4),
        [("real-12", "inote_7")] = (typeof(UndefinedNotationException), 5, 4),
        [("real-13", "inote_7")] = (typeof(UndefinedNotationException), 4, 5),
        [("real-14", "inote_7")] = (typeof(UndefinedNotationException), 4, 5),
        [("real-15", "inote_7")] = (typeof(UndefinedNotationException), 5, 4),
        [("real-16", "inote_7")] = (typeof(UndefinedNotationException), 1, 5),
        [("real-17", "inote_7")] = (typeof(UndefinedNotationException), 3, 5),
        [("real-18", "inote_7")] = (typeof(UndefinedNotationException), 4, 5),
    };

    [RealChartsFact]
    public void EveryRealChartReadsOrFailsWhereTheRulesSay()
    {
        var charts = RealCharts.Charts().ToList();
        Assert.NotEmpty(charts);
        var outcomes = new List<string>();
        foreach (var (level, key, text) in charts)
        {
            SimaiChart? chart = null;
            SimaiException? error = null;
            try
            {
                chart = SimaiConvert.Deserialize(text);
            }
            catch (SimaiException e)
            {
                error = e;
            }

            // A listed chart must fail with this very type at this very position; reading
            // successfully is a failure too. It then skips the model checks and is not added to
            // outcomes.
            if (ExpectedFailures.TryGetValue((level, key), out var expected))
            {
                Assert.True(error is not null, $"{level} {key} was expected to fail");
                Assert.Equal((expected.Kind, expected.Line, expected.Column), (error.GetType(), error.line, error.column));
                continue;
            }

            Assert.True(chart is not null, $"{level} {key}: {error?.GetType().Name} at {error?.line}:{error?.column}");
            Assert.NotEmpty(chart.noteFrames);
            Assert.True(chart.finishTiming > 0, $"{level} {key} finishes at {chart.finishTiming}");
            // Equal times are allowed, because several frames can share one moment; only a step
            // backwards is wrong.
            for (var i = 1; i < chart.noteFrames.Count; i++)
            {
                Assert.True(chart.noteFrames[i].time >= chart.noteFrames[i - 1].time, $"{level} {key} frame {i} goes back in time");
            }

            Assert.All(chart.noteFrames.SelectMany(f => f.slidePaths), p =>
            {
                // A path has one vertex more than it has segments, and each EdgeFold adds another
                // for its corner. For example 1V35-7 has two segments, one of them an EdgeFold,
                // and so 2 + 1 + 1 = 4 vertices.
                Assert.Equal(p.vertices.Count, p.segments.Count + 1 + p.segments.Count(s => s.type == SlideType.EdgeFold));
                Assert.Equal(0, p.segments[0].startIndex);
            });
            outcomes.Add(level + key);
        }

        // The charts missing from outcomes are those that matched a listed failure. An entry whose
        // folder or key no longer exists therefore breaks this count instead of going unnoticed.
        Assert.Equal(ExpectedFailures.Count, charts.Count - outcomes.Count);
    }

    [RealChartsFact]
    public void ChartLineIsTheFileLineOfTheKeyPlusTheErrorLine()
    {
        // real-16 reads "| 3:33" on the line after its chart key; the error's column is that of the colon re-read.
        var path = RealCharts.Files.Single(f => f.Contains("real-16", StringComparison.Ordinal));
        var lines = File.ReadAllLines(path);
        var keyLine = Array.FindIndex(lines, l => l.StartsWith("&inote_7=", StringComparison.Ordinal));
        using var file = SimaiFile.FromPath(path);
        Assert.True(file.TryGetValueSpan("inote_7", out var span));
        // A span cannot be captured by the lambda below, so the text is copied to an array.
        var text = span.ToArray();
        var error = Assert.Throws<UndefinedNotationException>(() => SimaiConvert.Deserialize(text));
        Assert.StartsWith("| 3:", lines[keyLine + error.line]);
    }
}
