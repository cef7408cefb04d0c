namespace Rondo.Core.Tests.Content;

/// <summary>Where the bundled levels, the tutorial archive and the chart fixtures live in the repository.</summary>
internal static class ContentPaths
{
    public static string RepoRoot { get; } = FindRepoRoot();

    public static string LevelsFolder => Path.Combine(RepoRoot, "assets", "levels");

    public static string TutorialArchive => Path.Combine(RepoRoot, "assets", "SelfExtract", "Tutorial.lmz");

    public static string FixturesFolder => Path.Combine(RepoRoot, "tests", "fixtures", "charts");

    public static string Fixture(string name) => Path.Combine(FixturesFolder, name, "maidata.txt");

    public static IEnumerable<string> LevelFolderNames() =>
        Directory.GetDirectories(LevelsFolder).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal);

    private static string FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Rondo.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("no Rondo.slnx above " + AppContext.BaseDirectory);
    }
}
