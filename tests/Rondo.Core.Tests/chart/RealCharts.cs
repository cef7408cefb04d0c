using Rondo.Core.Chart;

namespace Rondo.Core.Tests.Chart;

/// <summary>The chart authors' files kept beside the repository (never copied into it), found by <see cref="TestPaths"/>.</summary>
internal static class RealCharts
{
    /// <summary>The maidata.txt of every level folder, by folder name; tests that read them are marked <see cref="RealChartsFactAttribute"/>.</summary>
    public static IReadOnlyList<string> Files =>
        TestPaths.RealChartLevels().Select(d => Path.Combine(d, "maidata.txt")).ToList();

    /// <summary>(level folder name, chart key, chart bytes) for every chart entry of every file.</summary>
    public static IEnumerable<(string Level, string Key, byte[] Text)> Charts()
    {
        foreach (var path in Files)
        {
            var level = Path.GetFileName(Path.GetDirectoryName(path)!);
            var charts = new List<(string, string, byte[])>();
            using var file = SimaiFile.FromPath(path);
            file.Enumerate((key, value) =>
            {
                if (key.StartsWith("inote_", StringComparison.Ordinal))
                {
                    charts.Add((level, key, value.ToArray()));
                }
            });
            foreach (var chart in charts)
            {
                yield return chart;
            }
        }
    }
}
