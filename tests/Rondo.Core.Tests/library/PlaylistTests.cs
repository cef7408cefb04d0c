/*
 * Checks how playlists are named, stored, renamed, resolved and removed, using real folders under
 * a TempLibrary. Most tests start from Saved, which leaves a playlist both in the library's list
 * and on disk, then call one operation and compare the returned result with the object in memory
 * and the folders that remain. The typed name and the folder name (RelativePath) are separate
 * values, and several tests check that they part ways correctly.
 */
using System.Text;
using Rondo.Core.Library;

namespace Rondo.Core.Tests.Library;

/// <summary>
/// Classes of one xUnit collection do not run in parallel. The rename test below needs that,
/// because it counts calls of a static event.
/// </summary>
[Collection(LibraryCollection.Name)]
public class PlaylistTests
{
    private static Playlist Saved(TempLibrary temp, string name, params string[] levels)
    {
        var playlist = Playlist.CreateByName(name);
        playlist.levelIds.AddRange(levels);
        temp.Library.AddPlaylist(playlist);
        playlist.Save();
        return playlist;
    }

    [Fact]
    public void TheManifestIsCompactJsonInItsMemberOrder()
    {
        using var temp = new TempLibrary();
        Saved(temp, "Mine", "a", "b");
        var bytes = File.ReadAllBytes(Path.Combine(temp.Folders.PlaylistsDirectory, "Mine", Playlist.ManifestFileName));
        Assert.Equal("""{"url":null,"id":null,"levelIds":["a","b"],"name":"Mine"}""", Encoding.UTF8.GetString(bytes));
        // 0xEF would be the first byte of a UTF-8 byte order mark; the manifest has to start with
        // the brace itself.
        Assert.NotEqual(0xEF, bytes[0]);
    }

    [Fact]
    public void RenamingToTheSameNameTouchesNothing()
    {
        using var temp = new TempLibrary();
        var playlist = Saved(temp, "Same");
        var manifest = Path.Combine(temp.Folders.PlaylistsDirectory, "Same", Playlist.ManifestFileName);
        var written = File.GetLastWriteTimeUtc(manifest);
        // Moving the time back a day makes any rewrite visible, even one that falls within the
        // clock resolution of the file system.
        File.SetLastWriteTimeUtc(manifest, written.AddDays(-1));

        Assert.Equal(RenameResult.Unchanged, playlist.TryRename("Same"));
        Assert.Equal(written.AddDays(-1), File.GetLastWriteTimeUtc(manifest));
    }

    [Fact]
    public async Task RenamingMovesTheFolderAndTheNameAndListsItOnce()
    {
        using var temp = new TempLibrary();
        var playlist = Saved(temp, "Old", "x");
        var changes = 0;
        void Count() => changes++;
        // The event is static and outlives this test, so the handler is removed in the finally
        // block even when the assertion fails.
        DataLibrary.LevelsOrPlaylistsChanged += Count;
        try
        {
            Assert.Equal(RenameResult.Success, playlist.TryRename("New"));
        }
        finally
        {
            DataLibrary.LevelsOrPlaylistsChanged -= Count;
        }

        Assert.Equal(1, changes);
        Assert.False(Directory.Exists(Path.Combine(temp.Folders.PlaylistsDirectory, "Old")));
        Assert.Equal("New", Playlist.LoadByName(temp.Library, "New").Name);
        // Reading the folder again proves that the disk holds one playlist, and not both the old
        // and the new name.
        await temp.Library.UpdatePlaylists(null);
        Assert.Equal(["New"], temp.Library.Playlists.Select(p => p.RelativePath));
    }

    [Fact]
    public void RenamingOntoAnExistingFolderChangesNothing()
    {
        using var temp = new TempLibrary();
        var playlist = Saved(temp, "One");
        Saved(temp, "Two");
        Assert.Equal(RenameResult.DuplicateFolderError, playlist.TryRename("Two"));
        // A refused rename leaves the name, the folder name and the manifest on disk as they were.
        Assert.Equal(("One", "One"), (playlist.Name, playlist.RelativePath));
        Assert.Equal("One", Playlist.LoadByName(temp.Library, "One").Name);
    }

    /// <summary>
    /// The name stays as typed and only the folder name is made harmless. Separators and ? become
    /// underscores, so "../../escape" turns into ".._.._escape"; a name made only of dots has its
    /// dots replaced; "nul", a reserved device name on Windows, gets an underscore in front.
    /// </summary>
    [Theory]
    [InlineData("../../escape", ".._.._escape")]
    [InlineData("..", "__")]
    [InlineData("a/b\\c", "a_b_c")]
    [InlineData("nul", "_nul")]
    [InlineData("Name?", "Name_")]
    public void TypedNamesCannotLeaveThePlaylistFolder(string name, string folder)
    {
        using var temp = new TempLibrary();
        var playlist = Saved(temp, name);
        Assert.Equal((name, folder), (playlist.Name, playlist.RelativePath));
        Assert.True(Playlist.FolderExists(temp.Library, folder));
        Assert.Equal([folder], Directory.GetDirectories(temp.Folders.PlaylistsDirectory).Select(Path.GetFileName));

        var other = Saved(temp, "other");
        // Renaming has to clean the name in the same way as creating; the suffix avoids a clash
        // with the first folder.
        Assert.Equal(RenameResult.Success, other.TryRename(name + "2"));
        Assert.Equal(temp.Folders.PlaylistsDirectory, Path.GetDirectoryName(Path.Combine(temp.Folders.PlaylistsDirectory, other.RelativePath)));
        Assert.Equal(2, Directory.GetDirectories(temp.Folders.PlaylistsDirectory).Length);
    }

    [Theory]
    [InlineData("")]
    [InlineData("  ")]
    public void BlankNamesAreRefused(string name)
    {
        using var temp = new TempLibrary();
        Assert.False(Playlist.TryCreateByName(name, out _));
        Assert.Throws<ArgumentException>(() => Playlist.CreateByName(name));
        Assert.Equal(RenameResult.InvalidName, Saved(temp, "ok").TryRename(name));
    }

    /// <summary>
    /// With both a url and an id the folder name is built from "url.id" and cleaned as a whole:
    /// ".." and "." join to "....", which becomes "____". Without a url the playlist is not
    /// networked and keeps the name of the folder it was read from.
    /// </summary>
    [Theory]
    [InlineData("""{"url":"https://lists.example/a","id":"7"}""", true, "https___lists.example_a.7")]
    [InlineData("""{"url":"https://lists.example/a","id":""}""", false, "_folder")]
    [InlineData("""{"url":"..","id":"."}""", true, "____")]
    [InlineData("""{"id":"7"}""", false, "_folder")]
    public void NetworkedPlaylistsAreNamedByUrlAndId(string manifest, bool networked, string relativePath)
    {
        using var temp = new TempLibrary();
        var playlist = Playlist.LoadByFolderPath(temp.AddPlaylistFolder("_folder", manifest));
        Assert.Equal((networked, relativePath), (playlist.Networked, playlist.RelativePath));
    }

    /// <summary>
    /// The manifest's order and its repeats are kept: c, gone, a, c gives c, a, c.
    /// </summary>
    [Fact]
    public void InstalledLevelsFollowTheManifestAndSkipMissingOnes()
    {
        using var temp = new TempLibrary();
        foreach (var key in new[] { "a", "b", "c" })
            temp.Library.LevelMetadata[key] = new Level { relativePath = key };
        var playlist = Saved(temp, "p", "c", "gone", "a", "c");
        Assert.Equal(["c", "a", "c"], playlist.GetInstalledLevels().Select(l => l.relativePath));
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../levels")]
    public void RemovingAPlaylistWithAnOddNameDeletesNoFolder(string relativePath)
    {
        using var temp = new TempLibrary();
        temp.AddLevelFolder("kept", null);
        var playlist = Saved(temp, "p");
        // Joined to the playlists folder, ".." would name its parent. The playlist must still
        // leave the list, but no folder may be deleted on the strength of such a path.
        playlist.RelativePath = relativePath;

        Assert.True(temp.Library.RemovePlaylist(playlist));

        Assert.Empty(temp.Library.Playlists);
        Assert.True(Directory.Exists(Path.Combine(temp.Folders.LevelsDirectory, "kept")));
        Assert.True(Directory.Exists(Path.Combine(temp.Folders.PlaylistsDirectory, "p")));
        // The first call already took it off the list, so a second removal reports false.
        Assert.False(temp.Library.RemovePlaylist(playlist));
    }

    [Fact]
    public void RemovingAPlaylistDeletesItsFolder()
    {
        using var temp = new TempLibrary();
        var playlist = Saved(temp, "p");
        Assert.True(temp.Library.RemovePlaylist(playlist));
        Assert.Empty(Directory.GetDirectories(temp.Folders.PlaylistsDirectory));
    }
}
