using Rondo.Core.Chart;

namespace Rondo.Core.Tests.Chart;

/// <summary>The chart authors' files kept beside the repository (never copied into it).</summary>
internal static class RealCharts
{
    public static string Folder { get; } = FindFolder();

    /// <summary>Every level folder holding a maidata.txt, by folder name.</summary>
    public static IReadOnlyList<string> Files =>
        Directory.GetDirectories(Folder).Order(StringComparer.Ordinal)
            .Select(d => Path.Combine(d, "maidata.txt")).Where(File.Exists).ToList();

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

    private static string FindFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Rondo.slnx")))
            {
                var folder = Path.GetFullPath(Path.Combine(dir.FullName, "..", "shared", "charts", "real"));
                if (!Directory.Exists(folder))
                {
                    throw new DirectoryNotFoundException($"The real charts are expected at {folder}.");
                }

                return folder;
            }
        }

        throw new DirectoryNotFoundException("No repository root (a folder with Rondo.slnx) above " + AppContext.BaseDirectory);
    }
}
