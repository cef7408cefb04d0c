/*
 * Exercises installing and deleting levels and playlists on real folders in a temporary library.
 * Incoming prepares an extracted folder inside the data folder, MoveAndInstallLevel or
 * MoveAndInstallPlaylist takes it from there, and the returned result holds either the installed
 * item or an error record. The tests then look at the disk, the in-memory records and the texts of
 * the result. Deletion is checked for what it must leave alone as much as for what it removes. The
 * change event is static, so a handler has to be removed again by the test that added it.
 */
using Rondo.Core.Library;

namespace Rondo.Core.Tests.Library;

[Collection(LibraryCollection.Name)]
public class InstallTests
{
    /// <summary>
    /// Builds a level folder under a parent with a random suffix, so one test can have several
    /// incoming folders of the same name, such as "a" twice.
    /// </summary>
    private static string Incoming(TempLibrary temp, string name, string container)
    {
        // Extracted archives wait in a temporary folder in the data folder.
        var parent = Path.Combine(temp.Folders.DataFolder, "temp-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(parent);
        return temp.AddLevelFolder(name, container, parent: parent);
    }

    /// <summary>
    /// With a server and an id the folder is named server.id, otherwise title.artist.charter.
    /// Separators and colons become underscores: "../.." and "x" join to "../...x", which turns
    /// into ".._...x". The dots may stay, because without a separator they are part of one plain
    /// name.
    /// </summary>
    [Theory]
    [InlineData("srv", "12", null, "srv.12")]
    [InlineData(null, null, "Artist", "Song.Artist.Me")]
    [InlineData("../..", "x", null, ".._...x")]
    [InlineData("..\\..\\..", "\\evil", null, ".._.._..._evil")]
    [InlineData("/etc", "cron.d", null, "_etc.cron.d")]
    [InlineData("C:", "\\Windows", null, "C_._Windows")]
    public void ContainerTextNamesTheFolderInsideTheLevelsFolder(string? server, string? id, string? artist, string expected)
    {
        using var temp = new TempLibrary();
        var entries = new List<(string, string)> { ("title", "Song"), ("des", "Me"), ("inote_1", "1") };
        // Rows that give a server also give an id, which is what the null-forgiving operator
        // relies on.
        if (server is not null)
            entries.AddRange([("server", server), ("id", id!)]);
        if (artist is not null)
            entries.Add(("artist", artist));
        var source = Incoming(temp, "upload", TempLibrary.Container([.. entries]));

        // With useFolderName false the name "upload" must not appear in the result.
        var result = temp.Library.MoveAndInstallLevel(source, useFolderName: false);

        var level = (Level)result;
        Assert.Equal(expected, level.relativePath);
        Assert.Equal(expected, result.ToString());
        // The parent has to be the levels folder itself, which rules out both an escape and a
        // nested folder.
        Assert.Equal(temp.Folders.LevelsDirectory, Path.GetDirectoryName(level.GetFullPath()));
        Assert.True(File.Exists(level.GetFullPath("maidata.txt")));
        // Installing moves the folder, so the source is gone afterwards.
        Assert.False(Directory.Exists(source));
        // Nothing may have been created next to the data folder, where a "../.." name could have
        // led.
        Assert.Equal([Path.Combine(temp.Root, "data")], Directory.GetDirectories(temp.Root));
    }

    [Fact]
    public void TitleMissingAndValidationErrorsGoToTheFailedFolder()
    {
        using var temp = new TempLibrary();
        // Without a title, and with useFolderName false, the folder name "a" may not serve as one.
        var untitled = Incoming(temp, "a", TempLibrary.Container(("inote_1", "1")));
        var silent = Incoming(temp, "a", TempLibrary.Container(("title", "t")));
        // This level has a title, so the missing track is the reason it fails.
        File.Delete(Path.Combine(silent, "track.mp3"));

        var first = temp.Library.MoveAndInstallLevel(untitled, useFolderName: false);
        var second = temp.Library.MoveAndInstallLevel(silent, useFolderName: false);

        Assert.Equal("Title is missing and cannot be inferred from folder name", first.ToString());
        Assert.IsType<LevelTitleMissingError>(first.Value);
        Assert.Equal("Audio missing", second.ToString());
        // Records compare by value, down through the nested ValidationError, so a new instance can
        // be the expected value.
        Assert.Equal(new LevelValidationError(new ValidationError(false, true)), (LevelValidationError)second);
        // Both sources are called "a", so the second gets the suffix _1 instead of replacing the
        // first. The names are sorted because the file system promises no order.
        Assert.Equal(["a", "a_1"], Directory.GetDirectories(temp.Folders.FailedPath).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void AFolderOutsideTheDataFolderIsNotTouched()
    {
        using var temp = new TempLibrary();
        // With the root as its parent the folder lies beside the data folder and not in it.
        var outside = temp.AddLevelFolder("outside", TempLibrary.Container(("title", "t")), parent: temp.Root);

        var result = temp.Library.MoveAndInstallLevel(outside, useFolderName: true);

        // The refusal comes back inside the result as an UnexpectedError and is not thrown. The
        // folder stays where it was and is not moved to the failed folder either.
        Assert.IsType<PathOutsideLibraryException>(((UnexpectedError)result).Exception);
        Assert.True(Directory.Exists(outside));
        Assert.Empty(temp.Library.LevelMetadata);
    }

    /// <summary>
    /// These paths do not name a folder inside the levels folder: "." is that folder itself, ".."
    /// its parent and "/" the root of the file system. Deleting recursively by such a path would
    /// take other levels or more with it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("../levels")]
    [InlineData("/")]
    public void DeletingALevelWithAnOddNameDeletesNoFolder(string relativePath)
    {
        using var temp = new TempLibrary();
        temp.AddLevelFolder("other", TempLibrary.Container(("title", "t")));
        var level = new Level { relativePath = relativePath, Library = temp.Library };
        // The record is entered by hand so that the deletion finds it under its odd key.
        temp.Library.LevelMetadata[relativePath] = level;

        // True means the record was removed, even though no folder was deleted for it.
        Assert.True(temp.Library.DeleteLevelWithFiles(level));

        Assert.True(Directory.Exists(Path.Combine(temp.Folders.LevelsDirectory, "other")));
        Assert.True(Directory.Exists(temp.Folders.PlaylistsDirectory));
        Assert.Empty(temp.Library.LevelMetadata);
    }

    [Fact]
    public void DeletingALinkedLevelFolderKeepsWhatItPointsTo()
    {
        using var temp = new TempLibrary();
        var outside = temp.AddLevelFolder("outside", TempLibrary.Container(("title", "t")), parent: temp.Root);
        // The link sits in the levels folder but its target does not. A recursive delete that
        // followed it would empty the target, so the link alone has to go. Creating links can need
        // extra rights on Windows.
        Directory.CreateSymbolicLink(Path.Combine(temp.Folders.LevelsDirectory, "linked"), outside);
        var level = new Level { relativePath = "linked", Library = temp.Library };
        temp.Library.LevelMetadata["linked"] = level;

        Assert.True(temp.Library.DeleteLevelWithFiles(level));

        Assert.False(Directory.Exists(Path.Combine(temp.Folders.LevelsDirectory, "linked")));
        // Directory.Exists is also false for a link whose target has vanished, so the target's
        // file is checked too.
        Assert.True(File.Exists(Path.Combine(outside, "maidata.txt")));
    }

    [Fact]
    public async Task DeletingALevelRemovesItFromLocalPlaylistsOnly()
    {
        using var temp = new TempLibrary();
        temp.AddLevelFolder("lvl", TempLibrary.Container(("title", "t"), ("inote_1", "1")));
        // The id is listed twice to show that both entries go, leaving just "x".
        temp.AddPlaylistFolder("local", """{"name":"L","levelIds":["lvl","x","lvl"]}""");
        // This playlist has a url and an id of its own, and its list must stay as it is even
        // though the level is gone.
        temp.AddPlaylistFolder("_net", """{"url":"https://x.example","id":"9","name":"N","levelIds":["lvl"]}""");
        // Loads levels and playlists into memory first, because the deletion below looks the level
        // up in LevelMetadata.
        await temp.Library.UpdateAll(null, CancellationToken.None);
        var changes = 0;
        void Count() => changes++;
        // The event is static and would keep calling the handler after this test, hence the
        // removal in the finally block.
        DataLibrary.LevelsOrPlaylistsChanged += Count;
        try
        {
            Assert.True(temp.Library.DeleteLevelWithFiles(temp.Library.LevelMetadata["lvl"]));
            // By now the path "lvl" has no record any more, so the answer is false and no change
            // is signalled.
            Assert.False(temp.Library.DeleteLevelWithFiles(new Level { relativePath = "lvl" }));
        }
        finally
        {
            DataLibrary.LevelsOrPlaylistsChanged -= Count;
        }

        // One signal covers the deleted level and the edited playlist together.
        Assert.Equal(1, changes);
        Assert.False(Directory.Exists(Path.Combine(temp.Folders.LevelsDirectory, "lvl")));
        // Loading from the folder checks what was written to disk and not just the list in memory.
        Assert.Equal(["x"], Playlist.LoadByFolderPath(Path.Combine(temp.Folders.PlaylistsDirectory, "local")).levelIds);
        Assert.Equal(["lvl"], Playlist.LoadByFolderPath(Path.Combine(temp.Folders.PlaylistsDirectory, "_net")).levelIds);
    }

    [Fact]
    public async Task PlaylistFoldersInstallReplaceAndFail()
    {
        using var temp = new TempLibrary();
        temp.AddPlaylistFolder("_p", """{"name":"Old"}""");
        await temp.Library.UpdatePlaylists(null);
        // The library still remembers the playlist "Old" while its folder is gone. An install must
        // go by the disk and replace the stale record, not report a duplicate.
        Directory.Delete(Path.Combine(temp.Folders.PlaylistsDirectory, "_p"), true);
        var parent = Path.Combine(temp.Folders.DataFolder, "temp-1");
        var incoming = Path.Combine(parent, "_p");
        Directory.CreateDirectory(incoming);
        File.WriteAllText(Path.Combine(incoming, Playlist.ManifestFileName), """{"name":"New"}""");
        var bare = Path.Combine(parent, "_bare");
        Directory.CreateDirectory(bare);

        var installed = temp.Library.MoveAndInstallPlaylist(incoming);
        var missing = temp.Library.MoveAndInstallPlaylist(bare);

        // The text is the folder name "_p", not the playlist's Name, which is "New".
        Assert.Equal("_p", installed.ToString());
        // Single shows that the old record was replaced and not joined by a second one.
        Assert.Equal("New", Assert.Single(temp.Library.Playlists).Name);
        Assert.True(File.Exists(Path.Combine(temp.Folders.PlaylistsDirectory, "_p", Playlist.ManifestFileName)));
        Assert.Equal("Missing manifest file", missing.ToString());
        Assert.True(Directory.Exists(Path.Combine(temp.Folders.FailedPath, "_bare")));

        // The first install moved this folder away, so it is made again. Now "_p" does exist among
        // the playlists and the same name is refused.
        Directory.CreateDirectory(incoming);
        File.WriteAllText(Path.Combine(incoming, Playlist.ManifestFileName), "{}");
        Assert.Equal("Playlist already installed", temp.Library.MoveAndInstallPlaylist(incoming).ToString());
    }

    /// <summary>
    /// The inner cast wraps a value in the result type, whose ToString gives a short text. The bare
    /// records keep the text that C# generates for records, so the two must not be confused.
    /// </summary>
    [Fact]
    public void LevelResultTexts()
    {
        Assert.Equal("Audio and maidata missing", ((LevelInstallationResult)new LevelValidationError(new ValidationError(true, true))).ToString());
        Assert.Equal("Audio missing", ((LevelInstallationResult)new LevelValidationError(new ValidationError(false, true))).ToString());
        Assert.Equal("Maidata missing", ((LevelInstallationResult)new LevelValidationError(new ValidationError(true, false))).ToString());
        // Missing details and details with no flag set both end in the same fallback text.
        Assert.Equal("Unknown error", ((LevelInstallationResult)new LevelValidationError(null)).ToString());
        Assert.Equal("Unknown error", ((LevelInstallationResult)new LevelValidationError(new ValidationError(false, false))).ToString());
        Assert.Equal("Title is missing and cannot be inferred from folder name", ((LevelInstallationResult)new LevelTitleMissingError()).ToString());
        Assert.Equal("Level already installed", ((LevelInstallationResult)new DuplicateFolderError()).ToString());
        Assert.Equal("boom", ((LevelInstallationResult)new UnexpectedError(new IOException("boom"))).ToString());
        // A success is described by the level's relative path.
        Assert.Equal("srv.1", ((LevelInstallationResult)Level.FromRelativePath("srv.1")).ToString());
        Assert.Equal("LevelValidationError { Details = ValidationError { MaidataMissing = True, AudioMissing = False } }",
            new LevelValidationError(new ValidationError(true, false)).ToString());
        Assert.Equal("DuplicateFolderError { }", new DuplicateFolderError().ToString());
        Assert.Equal("LevelTitleMissingError { }", new LevelTitleMissingError().ToString());
        // Casting a result to a case it does not hold throws, so callers have to know the case
        // before they unwrap it.
        Assert.Throws<InvalidCastException>(() => (Level)(LevelInstallationResult)new DuplicateFolderError());
        Assert.Throws<InvalidCastException>(() => (LevelValidationError)(LevelInstallationResult)new DuplicateFolderError());
    }

    [Fact]
    public void PlaylistResultTexts()
    {
        Assert.Equal("Missing manifest file", ((PlaylistInstallationResult)new MissingManifestError()).ToString());
        // DuplicateFolderError fits both result types, and the wrapping type decides between
        // "Level" and "Playlist" in the text.
        Assert.Equal("Playlist already installed", ((PlaylistInstallationResult)new DuplicateFolderError()).ToString());
        Assert.Equal("boom", ((PlaylistInstallationResult)new UnexpectedError(new IOException("boom"))).ToString());
        Assert.Equal("Mine", ((PlaylistInstallationResult)Playlist.CreateByName("Mine")).ToString());
        Assert.Equal("MissingManifestError { }", new MissingManifestError().ToString());
        Assert.Throws<InvalidCastException>(() => (Playlist)(PlaylistInstallationResult)new MissingManifestError());
    }

    /// <summary>
    /// Describe gives sentences for people, where ToString gives the short texts tested above. An
    /// UnexpectedError passes on the message of its exception in both.
    /// </summary>
    [Fact]
    public void ResultsDescribeThemselvesWithoutRecordDumps()
    {
        Assert.Equal("The level has no track (track.mp3/.ogg/.wav/.flac)",
            ((LevelInstallationResult)new LevelValidationError(new ValidationError(false, true))).Describe());
        Assert.Equal("A level of that name is already installed", ((LevelInstallationResult)new DuplicateFolderError()).Describe());
        Assert.Equal("A playlist of that name is already installed", ((PlaylistInstallationResult)new DuplicateFolderError()).Describe());
        Assert.Equal("The playlist has no manifest.json", ((PlaylistInstallationResult)new MissingManifestError()).Describe());
        Assert.Equal("The chart file (maidata.txt) has no title, so the level cannot be named",
            ((LevelInstallationResult)new LevelTitleMissingError()).Describe());
        Assert.Equal("boom", ((LevelInstallationResult)new UnexpectedError(new IOException("boom"))).Describe());
    }

    /// <summary>
    /// A level's identity is server.id when the container has both, even with useFolderName true,
    /// and otherwise the folder name here. IsInstalled has to derive the same identity as the
    /// install does, or a level would be offered again.
    /// </summary>
    [Fact]
    public void AnInstalledLevelIsKnownByItsIdentity()
    {
        using var temp = new TempLibrary();
        var named = Incoming(temp, "Bundled", TempLibrary.Container(("title", "T"), ("inote_1", "1")));
        var remote = Incoming(temp, "whatever", TempLibrary.Container(("server", "srv"), ("id", "3"), ("inote_1", "1")));
        Assert.False(temp.Library.IsInstalled(named, useFolderName: true));
        Assert.True(temp.Library.MoveAndInstallLevel(named, useFolderName: true).IsInstalled);
        Assert.True(temp.Library.MoveAndInstallLevel(remote, useFolderName: true).IsInstalled);

        // Copies of the same levels, as a second extraction of the bundled archive gives them.
        var namedAgain = Incoming(temp, "Bundled", TempLibrary.Container(("title", "T"), ("inote_1", "1")));
        // The folder is now "other" instead of "whatever", yet server and id still match the
        // installed level.
        var remoteAgain = Incoming(temp, "other", TempLibrary.Container(("server", "srv"), ("id", "3"), ("inote_1", "1")));
        var folderOnly = Incoming(temp, "on-disk", TempLibrary.Container(("title", "T"), ("inote_1", "1")));
        // A folder on disk without any record in the library is enough to count as installed.
        Directory.CreateDirectory(Path.Combine(temp.Folders.LevelsDirectory, "on-disk"));
        // Shares its name with an installed level but loses its track, so it is not valid and the
        // answer is false despite the match.
        var invalid = Incoming(temp, "Bundled", TempLibrary.Container(("title", "T"), ("inote_1", "1")));
        File.Delete(Path.Combine(invalid, "track.mp3"));

        Assert.True(temp.Library.IsInstalled(namedAgain, useFolderName: true));
        Assert.True(temp.Library.IsInstalled(remoteAgain, useFolderName: true));
        Assert.True(temp.Library.IsInstalled(folderOnly, useFolderName: true));
        Assert.False(temp.Library.IsInstalled(invalid, useFolderName: true));
        // Asking changes nothing: the invalid folder is not moved to the failed folder, and the
        // copy asked about stays in place.
        Assert.False(Directory.Exists(temp.Folders.FailedPath));
        Assert.True(Directory.Exists(namedAgain));
    }
}
