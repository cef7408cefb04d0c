namespace Rondo.Core.Tests.Content;

/// <summary>Where the bundled levels, the tutorial archive and the chart fixtures live in the repository.</summary>
internal static class ContentPaths
{
    public static string RepoRoot => TestPaths.RepositoryRoot;

    public static string LevelsFolder => Path.Combine(RepoRoot, "assets", "levels");

    public static string TutorialArchive => Path.Combine(RepoRoot, "assets", "SelfExtract", "Tutorial.lmz");

    public static string FixturesFolder => TestPaths.FixtureCharts;

    public static string Fixture(string name) => Path.Combine(FixturesFolder, name, "maidata.txt");

    public static IEnumerable<string> LevelFolderNames() =>
        Directory.GetDirectories(LevelsFolder).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal);
}
