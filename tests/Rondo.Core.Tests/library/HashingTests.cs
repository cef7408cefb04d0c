/*
 * Pins down the folder hash: the lower-case hex MD5 of the UTF-8 text made by joining the
 * sub-folder paths, relative to the hashed folder, in ordinal order. The expected value is
 * computed independently and compared with HashFolder. The library's own hash is then checked to
 * react to both the levels and the playlists folder.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Rondo.Core.Library;

namespace Rondo.Core.Tests.Library;

public class HashingTests
{
    [Fact]
    public void HashesSortedFolderNamesOrdinallyWhateverTheCulture()
    {
        using var temp = new TempLibrary();
        var root = temp.Folders.LevelsDirectory;
        // Upper case sorts before lower case ordinally, and "ch" is one letter for some cultures.
        string[] names = ["a", "B", "ch", "cz", "ä"];
        foreach (var name in names)
            Directory.CreateDirectory(Path.Combine(root, name));
        Directory.CreateDirectory(Path.Combine(root, "B", "inner"));
        File.WriteAllText(Path.Combine(root, "a", "file.txt"), "files do not count");

        // Ordinal order is B, B/inner, a, ch, cz, ä (with the platform's separator), joined with
        // nothing between the names.
        var ordinal = new[] { "a", "B", Path.Combine("B", "inner"), "ch", "cz", "ä" }.Order(StringComparer.Ordinal);
        var expected = Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(string.Concat(ordinal))));

        var culture = CultureInfo.CurrentCulture;
        try
        {
            // Czech sorts "ch" after "cz", so a culture-aware sort would change the hash here.
            foreach (var name in new[] { "en-US", "cs-CZ", "sv-SE", "" })
            {
                CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
                Assert.Equal(expected, root.HashFolder());
            }
        }
        finally
        {
            // The culture outlives the method, so it is restored even when an assert throws.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void NoSubFoldersIsTheEmptyText()
    {
        using var temp = new TempLibrary();
        File.WriteAllText(Path.Combine(temp.Folders.LevelsDirectory, "loose.txt"), "x");
        Assert.Equal("", temp.Folders.LevelsDirectory.HashFolder());
        Assert.Equal("", temp.Library.ComputeFolderHash());
    }

    [Fact]
    public void TheLibraryHashCoversLevelsAndPlaylists()
    {
        using var temp = new TempLibrary();
        temp.AddLevelFolder("level", null);
        var levelsOnly = temp.Library.ComputeFolderHash();
        temp.AddPlaylistFolder("list", "{}");
        var both = temp.Library.ComputeFolderHash();

        Assert.NotEqual("", levelsOnly);
        Assert.NotEqual(levelsOnly, both);
        // The same folder in the other place is a different library.
        Directory.Delete(Path.Combine(temp.Folders.PlaylistsDirectory, "list"), true);
        // With "list" gone, the same name "level" remains and just its parent differs, so hashing
        // bare names would not tell the two states apart.
        Directory.Move(Path.Combine(temp.Folders.LevelsDirectory, "level"), Path.Combine(temp.Folders.PlaylistsDirectory, "level"));
        Assert.NotEqual(levelsOnly, temp.Library.ComputeFolderHash());
    }
}
