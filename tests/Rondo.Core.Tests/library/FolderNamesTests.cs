/*
 * Checks how arbitrary text becomes a folder name and how folder operations are kept inside the
 * data folder. The first tests work on strings alone: TryClean must give a name that passes
 * FolderNames' own checks, or report that there is none. The last two use a TempLibrary, because
 * finding a child and refusing a path depend on real folders.
 */
using System.Text;
using Rondo.Core.Library;

namespace Rondo.Core.Tests.Library;

public class FolderNamesTests
{
    /// <summary>
    /// A forbidden character becomes one underscore each, so the ":\" in "C:\Windows" gives two.
    /// Dots and spaces are replaced at the end of a name but kept at the start or inside. Device
    /// names get a leading underscore in any case and with any extension, while "Console" only
    /// begins like one.
    /// </summary>
    [Theory]
    [InlineData("../../x", ".._.._x")]
    [InlineData("..\\x", ".._x")]
    [InlineData("/etc/passwd", "_etc_passwd")]
    [InlineData("C:\\Windows", "C__Windows")]
    [InlineData(".", "_")]
    [InlineData("..", "__")]
    [InlineData("name. ", "name__")]
    [InlineData("a<b>c:d\"e|f?g*h", "a_b_c_d_e_f_g_h")]
    [InlineData("tab\there\0nul", "tab_here_nul")]
    [InlineData("CON", "_CON")]
    [InlineData("con.txt", "_con.txt")]
    [InlineData("LPT1 .a.b", "_LPT1 .a.b")]
    [InlineData("Console", "Console")]
    [InlineData("曲名★ feat. 誰か", "曲名★ feat. 誰か")]
    [InlineData("  leading kept", "  leading kept")]
    public void CleansIntoOneFolderName(string raw, string expected)
    {
        Assert.True(FolderNames.TryClean(raw, out var name));
        Assert.Equal(expected, name);
        Assert.True(FolderNames.IsSingleComponent(name));
        Assert.True(FolderNames.IsClean(name));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void BlankTextHasNoName(string? raw) => Assert.False(FolderNames.TryClean(raw, out _));

    /// <summary>
    /// The units reach the limits differently: 300 "a" are 300 characters and 300 bytes, 200 "曲"
    /// are 200 characters but 600 bytes, and 150 emoji are 300 characters and 600 bytes.
    /// </summary>
    [Theory]
    [InlineData("a", 300)]
    [InlineData("曲", 200)]
    [InlineData("😀", 150)]
    public void LongNamesAreCutWithinLimitsAndStayApart(string unit, int count)
    {
        var raw = string.Concat(Enumerable.Repeat(unit, count));
        Assert.True(FolderNames.TryClean(raw, out var first));
        Assert.True(FolderNames.TryClean(raw + "x", out var second));

        // The texts differ only in a final "x" beyond the cut, so the shortened name must depend
        // on the whole text.
        Assert.NotEqual(first, second);
        foreach (var name in new[] { first, second })
        {
            Assert.True(name.Length <= FolderNames.MaxLength);
            Assert.True(Encoding.UTF8.GetByteCount(name) <= FolderNames.MaxUtf8Bytes);
            // The character before "~" is the last one kept. A high surrogate there would mean an
            // emoji was cut in half.
            Assert.False(char.IsHighSurrogate(name[name.IndexOf('~') - 1]));
        }
    }

    /// <summary>
    /// Only "x" is created below, so "missing" is a well-formed name that fails because no such
    /// folder exists.
    /// </summary>
    [Theory]
    [InlineData("x", true)]
    [InlineData("", false)]
    [InlineData(".", false)]
    [InlineData("..", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("/abs", false)]
    [InlineData("missing", false)]
    public void ChildFolderMustBeOneExistingChild(string name, bool expected)
    {
        using var temp = new TempLibrary();
        Directory.CreateDirectory(Path.Combine(temp.Folders.LevelsDirectory, "x"));
        Assert.Equal(expected, LibraryFolders.TryGetChildFolder(temp.Folders.LevelsDirectory, name, out var path));
        if (expected)
            Assert.Equal(Path.Combine(temp.Folders.LevelsDirectory, "x"), path);
    }

    [Fact]
    public void FileOperationsStayInsideTheDataFolder()
    {
        using var temp = new TempLibrary();
        var outside = Path.Combine(temp.Root, "outside");
        Directory.CreateDirectory(outside);

        Assert.Throws<PathOutsideLibraryException>(() => temp.Folders.DeleteFolder(outside));
        // The data folder itself is refused as well, not just paths outside it.
        Assert.Throws<PathOutsideLibraryException>(() => temp.Folders.DeleteFolder(temp.Folders.DataFolder));
        // The two ".." steps lead from the levels directory up to "made" under the root, so the
        // path must be resolved before it is judged.
        Assert.Throws<PathOutsideLibraryException>(() => temp.Folders.CreateFolder(Path.Combine(temp.Folders.LevelsDirectory, "..", "..", "made")));
        Assert.Throws<PathOutsideLibraryException>(() => temp.Folders.MoveFolder(outside, Path.Combine(temp.Folders.LevelsDirectory, "x")));
        // The refusal has to come before any change on disk: the outside folder remains and "made"
        // was not created.
        Assert.True(Directory.Exists(outside));
        Assert.False(Directory.Exists(Path.Combine(temp.Root, "made")));
    }
}
