/*
 * Runs Assets against a throwaway folder under the system's temporary directory. The constructor
 * writes a small tree there and points the static Assets.Root at it; Dispose restores the earlier
 * root and deletes the tree. The tests cover finding files with and without an extension,
 * ambiguous names, refused paths, missing assets and folder listings.
 */
using Rondo.Engine.Resources;

namespace Rondo.Engine.Tests.Resources;

public sealed class AssetsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rondo-assets-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor's body, so this holds the root from before it
    /// is replaced.
    /// </summary>
    private readonly string _previous = Assets.Root;

    public AssetsTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "UI", "Icons"));
        File.WriteAllText(Path.Combine(_root, "UI", "table.json"), "{}");
        File.WriteAllBytes(Path.Combine(_root, "UI", "Icons", "play.png"), [1, 2, 3]);
        File.WriteAllBytes(Path.Combine(_root, "UI", "Icons", "both.png"), [1]);
        File.WriteAllBytes(Path.Combine(_root, "UI", "Icons", "both.jpg"), [2]);
        File.WriteAllBytes(Path.Combine(_root, "UI", "Icons", "both.png.bak"), [3]);
        Assets.Root = _root;
    }

    public void Dispose()
    {
        Assets.Root = _previous;
        Directory.Delete(_root, recursive: true);
    }

    [Theory]
    [InlineData("UI/table.json", "table.json")]
    [InlineData("UI/table", "table.json")]
    [InlineData("UI/Icons/play", "play.png")]
    public void PathsFindTheirFileWithOrWithoutExtension(string path, string file)
    {
        Assert.Equal(file, Path.GetFileName(Assets.Resolve(path)));
    }

    [Fact]
    public void PreferredExtensionsSettleAnAmbiguousNameWhichIsOtherwiseAnError()
    {
        // The extensions are tried in the order given, so both.jpg, whose content is 2, wins over
        // both.png.
        Assert.Equal([2], Assets.LoadBytes("UI/Icons/both", ".jpg", ".png"));
        var e = Assert.Throws<InvalidOperationException>(() => Assets.Resolve("UI/Icons/both"));
        Assert.Contains("ambiguous", e.Message);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("UI/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("UI\\table.json")]
    [InlineData("UI//table")]
    [InlineData("C:/x")]
    public void PathsThatCouldLeaveTheFolderAreRefused(string path)
    {
        // A malformed path throws even from Exists, which keeps it distinct from a missing asset,
        // where the answer is false.
        Assert.Throws<ArgumentException>(() => Assets.Exists(path));
    }

    [Fact]
    public void MissingAssetsAreReportedAndFoldersListed()
    {
        Assert.False(Assets.Exists("UI/none"));
        Assert.Throws<FileNotFoundException>(() => Assets.LoadText("UI/none"));
        // Names come back relative to the root, with forward slashes, full extensions and in
        // sorted order; a folder that does not exist gives an empty list.
        Assert.Equal(["UI/Icons/both.jpg", "UI/Icons/both.png", "UI/Icons/both.png.bak", "UI/Icons/play.png"], Assets.List("UI/Icons"));
        Assert.Empty(Assets.List("Nowhere"));
    }

    [Fact]
    public void TheRepositoryAssetsAreFoundFromTheTestProgram()
    {
        // Undoes the constructor's change, since this test needs the real assets and not the
        // temporary tree.
        Assets.Root = _previous;
        Assert.True(Assets.Exists("fonts/NotoSans-Regular.ttf"));
    }
}
