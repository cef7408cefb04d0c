namespace Rondo.Tests.Support;

/// <summary>
/// Where every test project finds the repository and the chart authors' files kept beside it. This
/// is the one place that knows these paths; a test that needs the real charts uses
/// <see cref="RealChartsFactAttribute"/> or <see cref="RealChartsTheoryAttribute"/>, so a clone
/// without them reports those tests as skipped with <see cref="RealChartsMissing"/>.
/// </summary>
internal static class TestPaths
{
    /// <summary>Names a real charts folder elsewhere than ../shared/charts/real beside the repository.</summary>
    public const string RealChartsVariable = "RONDO_REAL_CHARTS";

    private const string SolutionFile = "Rondo.slnx";

    /// <summary>The folder holding Rondo.slnx, found upwards from the test binaries.</summary>
    public static string RepositoryRoot { get; } = FindRepositoryRoot();

    /// <summary>The repository's own chart fixtures (tests/fixtures/charts).</summary>
    public static string FixtureCharts => Path.Combine(RepositoryRoot, "tests", "fixtures", "charts");

    /// <summary>The folder of one fixture level.</summary>
    public static string FixtureChart(string name) => Path.Combine(FixtureCharts, name);

    /// <summary>
    /// The chart authors' levels: <see cref="RealChartsVariable"/> when it is set, else
    /// ../shared/charts/real beside the repository. They are never copied into the repository.
    /// </summary>
    public static string RealChartsFolder { get; } = FindRealCharts();

    /// <summary>Why the tests that need the real charts cannot run, or null when the folder is there.</summary>
    public static string? RealChartsMissing { get; } = Directory.Exists(RealChartsFolder)
        ? null
        : $"the real charts are not at {RealChartsFolder} (a fresh clone has no ../shared; set {RealChartsVariable} to their folder to run these tests)";

    /// <summary>Every level folder of the real charts that holds a maidata.txt, by folder name; none when they are missing.</summary>
    public static IReadOnlyList<string> RealChartLevels() =>
        RealChartsMissing is not null
            ? []
            : Directory.GetDirectories(RealChartsFolder).Order(StringComparer.Ordinal)
                .Where(d => File.Exists(Path.Combine(d, "maidata.txt"))).ToList();

    private static string FindRealCharts()
    {
        var named = Environment.GetEnvironmentVariable(RealChartsVariable);
        return string.IsNullOrEmpty(named)
            ? Path.GetFullPath(Path.Combine(RepositoryRoot, "..", "shared", "charts", "real"))
            : Path.GetFullPath(named);
    }

    private static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile)))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException($"No repository root (a folder with {SolutionFile}) above {AppContext.BaseDirectory}");
    }
}
