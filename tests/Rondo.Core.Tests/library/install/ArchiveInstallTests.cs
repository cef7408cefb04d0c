/*
 * Exercises installing level archives from end to end: a test builds a zip with TestArchive inside
 * a TempLibrary, runs ArchiveInstaller, then compares the report with the library in memory and
 * the folders on disk. Archives reach the installer in two ways, opened by the user (InstallOpened
 * or OnFilesOpened) or found at startup, where QueueFiles and MarkPersistentFiles come before
 * Install. The origin matters to the expectations, since an opened file stays where it is while
 * one in the data folder is removed or moved aside. The last classes cover the shipped tutorial,
 * the library's own refresh, real charts and the text of the failure report.
 */
using Rondo.Core.Library;
using Rondo.Core.Library.Install;
using Rondo.Core.Settings;
using static Rondo.Core.Tests.Library.Install.ArchiveSafetyTests;

namespace Rondo.Core.Tests.Library.Install;

/// <summary>
/// xUnit runs the classes of one collection one after another, so the library tests sharing this
/// name do not overlap.
/// </summary>
[Collection(LibraryCollection.Name)]
public class ArchiveInstallTests
{
    /// <summary>
    /// Files placed here play the part of archives the user opened from elsewhere, as opposed to
    /// those lying in the data folder.
    /// </summary>
    private static string Incoming(TempLibrary temp, string name) => Path.Combine(temp.Root, "incoming", name);

    /// <summary>
    /// A level at the root has no folder to lend it a name. With server "srv" and id "12" the
    /// result is "srv.12"; without them it is "Song.Artist.Me", which begins with the title. The
    /// archive's own name, "single", plays no part in either.
    /// </summary>
    [Theory]
    [InlineData("srv", "12", "srv.12")]
    [InlineData(null, null, "Song.Artist.Me")]
    public async Task ALevelAtTheArchiveRootIsNamedByItsContainer(string? server, string? id, string expected)
    {
        using var temp = new TempLibrary();
        var archive = new TestArchive().Level("", "Song", server, id).Add("bg.jpg", [1, 2]).WriteTo(Incoming(temp, "single.lmz"));

        var report = await InstallOpened(temp, new ArchiveInstaller(temp.Folders.DataFolder), archive);

        Assert.True(report.Failures.IsEmpty);
        var level = Assert.Single(report.Levels);
        Assert.Equal(expected, level.relativePath);
        Assert.True(temp.Library.LevelMetadata.ContainsKey(expected));
        Assert.True(File.Exists(level.GetFullPath("bg.jpg")));
        Assert.True(File.Exists(temp.Folders.SavePath), "the library is saved after installing");
        Assert.Empty(TemporaryLeft(temp));
    }

    /// <summary>
    /// Two levels and one playlist folder count as three items, so the final report has to read 3
    /// of 3 with a fraction of 1.
    /// </summary>
    [Fact]
    public async Task TwoLevelsAndAPlaylistFolderInstallWithProgressToThreeOfThree()
    {
        using var temp = new TempLibrary();
        var archive = new TestArchive().Level("A", "Alpha").Level("B", "Beta")
            .Add("_mine/manifest.json", """{"url":null,"id":null,"levelIds":["A","B"],"name":"Mine"}""")
            .WriteTo(Incoming(temp, "multi.lmz.zip"));
        var reports = new List<InstallationProgress>();
        var installer = new ArchiveInstaller(temp.Folders.DataFolder);
        installer.OnFilesOpened([archive]);

        // The reports must be in the list, in order, by the time Install returns. The stock
        // Progress<T> posts its callbacks and gives no such promise, which would make the checks
        // below depend on timing.
        var report = await installer.Install(temp.Library, new SynchronousProgress<InstallationProgress>(reports.Add), CancellationToken.None);

        Assert.True(report.Failures.IsEmpty);
        Assert.Equal(["A", "B"], report.Levels.Select(l => l.relativePath).Order());
        Assert.Equal("_mine", Assert.Single(report.Playlists).RelativePath);
        var last = reports[^1];
        Assert.Equal((3, 3, InstallationStage.Done, 1f), (last.Completed, last.Total, last.Stage, last.Fraction));
        // Reports from before the first finished item carry Completed 0 and are dropped, leaving
        // one report for every finished item: 1, 2, 3.
        var installing = reports.Where(r => r.Stage == InstallationStage.Installing && r.Completed > 0).ToArray();
        Assert.Equal([1, 2, 3], installing.Select(r => r.Completed));
        Assert.All(installing, r => Assert.Equal(3, r.Total));
        // The current item is the title, "Alpha", and not the folder "A". Sorting keeps the test
        // independent of which item finishes first.
        Assert.Equal(["Alpha", "Beta", "Mine"], installing.Select(r => r.CurrentItem!).Order());
        // Comparing the fractions with their sorted copy proves they do not decrease; equal
        // neighbours still pass.
        Assert.True(reports.Select(r => r.Fraction).SequenceEqual(reports.Select(r => r.Fraction).Order()), "the bar never moves back");
        Assert.Contains(temp.Library.Playlists, p => p.RelativePath == "_mine");
    }

    [Fact]
    public async Task TheBarMovesWhileOneLargeLevelIsExtracted()
    {
        using var temp = new TempLibrary();
        // Random bytes over all 256 values hardly compress, so 6 << 20, or 6,291,456 bytes, stay
        // about that large in the archive and extraction has enough work to report several times.
        var video = Random.Shared.GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 6 << 20);
        var archive = new TestArchive().Level("", "Song").Add("pv.mp4", video).WriteTo(Incoming(temp, "video.lmz"));
        var reports = new List<InstallationProgress>();
        var installer = new ArchiveInstaller(temp.Folders.DataFolder);
        installer.OnFilesOpened([archive]);

        await installer.Install(temp.Library, new SynchronousProgress<InstallationProgress>(reports.Add), CancellationToken.None);

        // Distinct drops repeated positions, so the count below measures real movement of the bar.
        // Extraction has to stay within the first half, 0 to 0.5, leaving the rest for installing.
        var extracting = reports.Where(r => r.Stage == InstallationStage.Extracting).Select(r => r.Fraction).Distinct().ToArray();
        Assert.True(extracting.Length >= 5, $"{extracting.Length} distinct positions while extracting");
        Assert.All(extracting, f => Assert.InRange(f, 0f, 0.5f));
        // During extraction the item shown is the archive's file name, as the levels in it are not
        // being installed yet.
        Assert.Equal("video.lmz", reports.First(r => r.ExtractedBytes > 0).CurrentItem);
    }

    /// <summary>
    /// Levels nested under a common folder, here "Pack", form a collection. Installing it again
    /// replaces the levels whose folder names match, carries their play records over and reuses the
    /// playlist made the first time.
    /// </summary>
    [Fact]
    public async Task ACollectionInstalledTwiceReplacesItsLevelsKeepsTheirRecordsAndLeavesOnePlaylist()
    {
        using var temp = new TempLibrary();
        var installer = new ArchiveInstaller(temp.Folders.DataFolder);
        var first = new TestArchive().Level("Pack/One", "One").Level("Pack/Two", "Two", "srv", "2").WriteTo(Incoming(temp, "pack.lmz"));
        var report = await InstallOpened(temp, installer, first);
        Assert.True(report.Failures.IsEmpty, string.Join("\n", report.Failures.Describe()));
        // Two different counts are used, 7 and 3, so that records swapped between the levels would
        // show up as well as lost ones.
        temp.Library.LevelMetadata["One"].Difficulties[0].stats.completePlays = 7;
        temp.Library.LevelMetadata["srv.2"].Difficulties[0].stats.completePlays = 3;

        var second = new TestArchive().Level("Pack/One", "One, remastered").Level("Pack/Two", "Two", "srv", "2").Add("Pack/Two/bg.png", [9])
            .WriteTo(Incoming(temp, "pack-v2.lmz"));
        report = await InstallOpened(temp, installer, second);

        Assert.True(report.Failures.IsEmpty, string.Join("\n", report.Failures.Describe()));
        Assert.Equal("One, remastered", temp.Library.LevelMetadata["One"].title);
        Assert.Equal(7u, temp.Library.LevelMetadata["One"].Difficulties[0].stats.completePlays);
        Assert.Equal(3u, temp.Library.LevelMetadata["srv.2"].Difficulties[0].stats.completePlays);
        // The first archive had no bg.png, so finding it proves that the files on disk were
        // replaced and not just the metadata.
        Assert.True(File.Exists(Path.Combine(temp.Folders.LevelsDirectory, "srv.2", "bg.png")));
        var playlist = Assert.Single(temp.Library.Playlists);
        Assert.Equal(("Pack", "Pack"), (playlist.Name, playlist.RelativePath));
        // The playlist refers to levels by their installed folder names: "Two" from the archive
        // appears as "srv.2", because its server and id decide the folder.
        Assert.Equal(["One", "srv.2"], playlist.levelIds);
        // Levels that were replaced on purpose must not be left among the failed installs.
        Assert.False(Directory.Exists(temp.Folders.FailedPath));
        Assert.Empty(TemporaryLeft(temp));
    }

    /// <summary>
    /// A replacement has to pass its checks before it may displace what is installed. The second
    /// archive holds a chart but no track, so the new copy goes to the failed folder while the old
    /// title, files and play count remain.
    /// </summary>
    [Fact]
    public async Task ACollectionLevelThatFailsItsChecksLeavesTheInstalledLevelAsItWas()
    {
        using var temp = new TempLibrary();
        var installer = new ArchiveInstaller(temp.Folders.DataFolder);
        await InstallOpened(temp, installer, new TestArchive().Level("Pack/One", "One").WriteTo(Incoming(temp, "pack.lmz")));
        temp.Library.LevelMetadata["One"].Difficulties[0].stats.completePlays = 7;

        // The new version lost its track.
        var broken = new TestArchive().Add("Pack/One/maidata.txt", TestArchive.Chart("One, broken")).WriteTo(Incoming(temp, "pack-v2.lmz"));
        var report = await InstallOpened(temp, installer, broken);

        var failure = Assert.Single(report.Failures.levels);
        Assert.Equal("Audio missing", failure.Details.ToString());
        // The display name joins the archive's file name with the path inside it, which tells the
        // user which level of which archive failed.
        Assert.Equal("pack-v2.lmz / Pack / One", failure.DisplayName);
        Assert.StartsWith(temp.Folders.FailedPath, failure.FilePath, StringComparison.Ordinal);
        var level = temp.Library.LevelMetadata["One"];
        Assert.Equal(("One", 7u), (level.title, level.Difficulties[0].stats.completePlays));
        Assert.True(File.Exists(level.GetFullPath("track.mp3")));
        Assert.Equal("<b>pack-v2.lmz / Pack / One</b><color=#CB9038>:</color> Audio missing\n", report.Failures.ToRichText());
    }

    /// <summary>
    /// An install interrupted while replacing a level leaves the old copy under "replaced" in its
    /// temporary folder. QueueFiles must move that copy back to the levels folder before it deletes
    /// the leftovers, or the level would be lost.
    /// </summary>
    [Fact]
    public async Task AReplacedLevelLeftInATemporaryFolderByACrashGoesBackAtTheNextStart()
    {
        using var temp = new TempLibrary();
        var stale = Path.Combine(temp.Folders.DataFolder, "temp-0badf00d");
        var replaced = temp.AddLevelFolder("One", TestArchive.Chart("One"), parent: Path.Combine(stale, "replaced"));
        var fresh = Directory.CreateDirectory(Path.Combine(temp.Folders.DataFolder, "temp-12345678")).FullName;
        File.WriteAllText(Path.Combine(temp.Folders.DataFolder, "temp-abcdef01.download"), "partial");
        // The ages are set after everything has been created, because adding an entry to a folder
        // renews its write time. Two hours counts as abandoned; the fresh folder keeps its current
        // time and is taken to belong to a running install.
        foreach (var path in new[] { stale, Path.Combine(temp.Folders.DataFolder, "temp-abcdef01.download") })
        {
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddHours(-2));
            Directory.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddHours(-2));
        }
        // Recovery happens in QueueFiles itself, so no Install call is needed for the level to
        // return.
        new ArchiveInstaller(temp.Folders.DataFolder).QueueFiles();

        Assert.False(Directory.Exists(stale));
        Assert.False(Directory.Exists(replaced));
        Assert.True(File.Exists(Path.Combine(temp.Folders.LevelsDirectory, "One", "maidata.txt")));
        Assert.True(Directory.Exists(fresh), "a temporary folder of a run still going is left alone");
        Assert.Equal([fresh], TemporaryLeft(temp));
    }

    [Fact]
    public async Task ADamagedArchiveInTheDataFolderIsMovedAsideAndReportedOnce()
    {
        using var temp = new TempLibrary();
        var damaged = Path.Combine(temp.Folders.DataFolder, "broken.lmz");
        File.WriteAllText(damaged, "not a zip");
        // The upper-case extension checks that the name test ignores case, while "notes.lmz.txt"
        // checks that ".lmz" must come at the end.
        var good = new TestArchive().Level("", "Song").WriteTo(Path.Combine(temp.Folders.DataFolder, "good.LMZ"));
        File.WriteAllText(Path.Combine(temp.Folders.DataFolder, "notes.lmz.txt"), "not an archive name");
        var installer = new ArchiveInstaller(temp.Folders.DataFolder);
        installer.QueueFiles();
        installer.MarkPersistentFiles();
        Assert.True(installer.HasFilesToInstall);
        Assert.Equal([damaged, good], installer.PersistentFiles.Order(StringComparer.Ordinal));

        var report = await installer.Install(temp.Library, null, CancellationToken.None);

        var failure = Assert.Single(report.Failures.levels);
        // The failure has to point to where the file is now, in the failed folder, since its old
        // path no longer exists after the move.
        var aside = Path.Combine(temp.Folders.FailedPath, "broken.lmz");
        Assert.Equal((aside, "broken.lmz"), (failure.FilePath, failure.DisplayName));
        Assert.Equal([aside], report.MovedAside);
        Assert.True(File.Exists(aside));
        Assert.False(File.Exists(damaged));
        Assert.False(File.Exists(good), "an installed archive of the data folder is removed");
        Assert.Single(report.Levels);

        // The next start has nothing to offer.
        installer.QueueFiles();
        installer.MarkPersistentFiles();
        Assert.False(installer.HasFilesToInstall);
    }

    /// <summary>
    /// Both name and content decide. A .zip is accepted if it holds a level, a .zip without one is
    /// not a level archive, and "cover.png" is refused although its content is a valid level
    /// archive.
    /// </summary>
    [Theory]
    [InlineData("level.zip", true, null)]
    [InlineData("notes.zip", false, ArchiveProblem.NotALevelArchive)]
    [InlineData("cover.png", true, ArchiveProblem.NotALevelArchive)]
    public async Task AnOpenedFileIsInstalledOnlyWhenItIsALevelArchive(string name, bool withLevel, ArchiveProblem? problem)
    {
        using var temp = new TempLibrary();
        var archive = withLevel ? new TestArchive().Level("Song", "Song") : new TestArchive().Add("readme.txt", "hello");
        var path = archive.WriteTo(Incoming(temp, name));

        var report = await InstallOpened(temp, new ArchiveInstaller(temp.Folders.DataFolder), path);

        // The cast to a nullable type makes SingleOrDefault return null when there are no
        // failures. Without it, an empty list would give the enum's zero value, which could pass
        // for a real problem.
        Assert.Equal(problem, report.Failures.levels.Select(f => ((ArchiveError)f.Details.Value!).Problem).Cast<ArchiveProblem?>().SingleOrDefault());
        Assert.Equal(problem is null ? 1 : 0, report.Levels.Count);
        // An opened file belongs to the user, so it stays in place whether it was installed or
        // refused.
        Assert.True(File.Exists(path));
    }

    /// <summary>
    /// The same content in a .zip is reported as NotALevelArchive. The .lmz extension already
    /// claims to be a level archive, so here the problem is Empty.
    /// </summary>
    [Fact]
    public async Task AnArchiveWithNothingToInstallSaysSo()
    {
        using var temp = new TempLibrary();
        var path = new TestArchive().Add("readme.txt", "hello").WriteTo(Incoming(temp, "empty.lmz"));

        var report = await InstallOpened(temp, new ArchiveInstaller(temp.Folders.DataFolder), path);

        Assert.Equal(ArchiveProblem.Empty, ((ArchiveError)Assert.Single(report.Failures.levels).Details.Value!).Problem);
    }

    [Fact]
    public async Task TheTutorialArchiveInstallsOnceAndNeverAgainOnceItsLevelsAreThere()
    {
        using var temp = new TempLibrary();
        var tutorial = new TestArchive().Level("first", "First").Level("second", "Second").WriteTo(Path.Combine(temp.Root, "assets", "Tutorial.lmz"));
        var songSelect = new SongSelect();
        var saves = 0;
        // The callback counts its calls, which lets the test check that the extracted flag is
        // saved exactly once by the first install.
        var options = new ArchiveInstallerOptions { BundledArchivePath = tutorial, SongSelect = songSelect, SaveSettings = () => saves++ };
        var installer = new ArchiveInstaller(temp.Folders.DataFolder, options);
        installer.QueueFiles();
        installer.MarkPersistentFiles();

        var report = await installer.Install(temp.Library, null, CancellationToken.None);

        Assert.Equal(["first", "second"], report.Levels.Select(l => l.relativePath).Order());
        Assert.True(songSelect.DefaultSongsExtracted);
        Assert.Equal(1, saves);
        Assert.True(File.Exists(tutorial), "the program's own archive is kept");

        // A damaged settings document forgets the flag: the levels are there, so nothing is installed or failed.
        temp.Library.LevelMetadata["first"].Difficulties[0].stats.completePlays = 4;
        // Clearing the flag makes the installer consider the bundled archive again, so this second
        // run depends on recognising the levels already in the library.
        songSelect.DefaultSongsExtracted = false;
        installer.QueueFiles();
        installer.MarkPersistentFiles();
        report = await installer.Install(temp.Library, null, CancellationToken.None);

        Assert.True(report.Failures.IsEmpty);
        Assert.Empty(report.Levels);
        // Levels already present are listed as skipped for the bundled archive. An opened archive
        // in the same position yields a failure, "Level already installed", which would be wrong
        // to show for something the user did not ask for.
        Assert.Equal(["first", "second"], report.SkippedLevels.Order());
        Assert.False(Directory.Exists(temp.Folders.FailedPath));
        Assert.Equal(4u, temp.Library.LevelMetadata["first"].Difficulties[0].stats.completePlays);

        installer.QueueFiles();
        installer.MarkPersistentFiles();
        Assert.False(installer.HasFilesToInstall);
    }

    /// <summary>
    /// A single level outside a collection is refused when its folder already exists, unlike the
    /// levels of a pack, which are replaced. Either way the play count must survive, here 5.
    /// </summary>
    [Fact]
    public async Task ALevelInstalledAgainIsReportedAsInstalledAndKeepsItsRecords()
    {
        using var temp = new TempLibrary();
        var installer = new ArchiveInstaller(temp.Folders.DataFolder);
        var path = new TestArchive().Level("Song", "Song").WriteTo(Incoming(temp, "song.lmz"));
        await InstallOpened(temp, installer, path);
        temp.Library.LevelMetadata["Song"].Difficulties[0].stats.completePlays = 5;

        var report = await InstallOpened(temp, installer, path);

        Assert.Equal("Level already installed", Assert.Single(report.Failures.levels).Details.ToString());
        Assert.Equal(5u, temp.Library.LevelMetadata["Song"].Difficulties[0].stats.completePlays);
    }

    [Fact]
    public async Task ASynchronizedLibraryStaysSynchronizedAfterAnInstall()
    {
        using var temp = new TempLibrary();
        // The full refresh sets the starting point: the library has to be synchronized before the
        // install for the check afterwards to say anything about the installer.
        await temp.Library.UpdateAll(null, CancellationToken.None);
        Assert.True(temp.Library.IsSynchronized());

        await InstallOpened(temp, new ArchiveInstaller(temp.Folders.DataFolder), new TestArchive().Level("Song", "Song").WriteTo(Incoming(temp, "s.lmz")));

        Assert.True(temp.Library.IsSynchronized(), "no refresh is needed at the next start for what the installer did");
    }

    [Fact]
    public async Task CancellingLeavesTheArchivesOfTheDataFolderForTheNextStartAndNoTemporaryFolder()
    {
        using var temp = new TempLibrary();
        // The large random file makes extraction long enough for progress to be reported while
        // work is still left to cancel.
        var path = new TestArchive().Level("Song", "Song").Add("Song/pv.mp4", Random.Shared.GetItems<byte>([1, 2, 3, 4, 5, 6, 7, 8, 9], 3 << 20))
            .WriteTo(Path.Combine(temp.Folders.DataFolder, "song.lmz"));
        var installer = new ArchiveInstaller(temp.Folders.DataFolder);
        installer.MarkPersistentFiles();
        using var cancel = new CancellationTokenSource();
        // Cancelling from inside the progress callback, at the first extracted bytes, ties the
        // moment to the work itself, so the test needs no delays and stops in the middle of
        // extraction.
        var progress = new SynchronousProgress<InstallationProgress>(p =>
        {
            if (p.ExtractedBytes > 0)
                cancel.Cancel();
        });

        // ThrowsAnyAsync also accepts derived types such as TaskCanceledException, which
        // asynchronous file calls commonly throw.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => installer.Install(temp.Library, progress, cancel.Token));

        // An archive in the data folder may be deleted after its install has succeeded and not
        // before, so that a cancelled one is offered again at the next start.
        Assert.True(File.Exists(path));
        Assert.Empty(TemporaryLeft(temp));
        Assert.Empty(installer.FolderPaths);
    }
}

/// <summary>
/// Installs the real bundled archive, not a built one, so a change to the shipped levels or their
/// folder names has to be matched here.
/// </summary>
[Collection(LibraryCollection.Name)]
public class TutorialArchiveInstallTests
{
    [Fact]
    public async Task TheShippedTutorialArchiveInstallsItsThreeLevels()
    {
        using var temp = new TempLibrary();
        var installer = new ArchiveInstaller(temp.Folders.DataFolder, new ArchiveInstallerOptions
        {
            BundledArchivePath = Rondo.Core.Tests.Content.ContentPaths.TutorialArchive,
            SongSelect = new SongSelect(),
        });
        // The new SongSelect does not record the tutorial as extracted, so marking it succeeds. No
        // startup scan is involved, as the bundled archive is marked directly.
        Assert.True(installer.MarkBundledArchive());

        var report = await installer.Install(temp.Library, null, CancellationToken.None);

        Assert.True(report.Failures.IsEmpty, string.Join("\n", report.Failures.Describe()));
        Assert.Equal(["first-steps", "glass-orbit", "lantern-run"], report.Levels.Select(l => l.relativePath).Order());
        Assert.All(report.Levels, l => Assert.NotEmpty(l.Difficulties));
    }
}

[Collection(LibraryCollection.Name)]
public class DotFolderRefreshTests
{
    [Fact]
    public async Task ADotFolderInTheLevelsFolderIsNeitherALevelNorMovedAway()
    {
        using var temp = new TempLibrary();
        temp.AddLevelFolder("Song", TestArchive.Chart("Song"));
        // This folder holds the same kind of chart as "Song", so the leading dot is what sets the
        // two apart. The refresh must neither list it nor move it to the failed folder, since it
        // may contain an editor's drafts.
        var autosave = temp.AddLevelFolder(".autosave", TestArchive.Chart("Draft"));

        await temp.Library.UpdateAll(null, CancellationToken.None);

        Assert.Equal(["Song"], temp.Library.LevelMetadata.Keys);
        Assert.True(Directory.Exists(autosave));
        Assert.False(Directory.Exists(temp.Folders.FailedPath));
    }
}

[Collection(LibraryCollection.Name)]
public class RealChartArchiveTests
{
    [RealChartsFact]
    public async Task AChartAuthorsPackWithSpacesInItsNamesAndAnEditorsBackupsInstallsEveryLevel()
    {
        using var temp = new TempLibrary();
        var archive = new TestArchive();
        // Directory listings come in no guaranteed order; sorting keeps the archive's entries the
        // same from run to run.
        var folders = Directory.GetDirectories(TestPaths.RealChartsFolder).Order(StringComparer.Ordinal).ToArray();
        foreach (var folder in folders)
        {
            // Spaces, brackets and an apostrophe are put into the name on purpose: "my-song"
            // becomes "Real Pack/my song (author's cut)".
            var name = "Real Pack/" + Path.GetFileName(folder).Replace('-', ' ') + " (author's cut)";
            // The chart is read from disk, while four bytes each are enough for the track and the
            // cover to be accepted. The nested .autosave chart must not count as a level of its
            // own, or the total below would exceed the number of folders.
            archive.Add(name + "/maidata.txt", File.ReadAllBytes(Path.Combine(folder, "maidata.txt")))
                .Add(name + "/track.mp3", [0xFF, 0xFB, 0x90, 0x00])
                .Add(name + "/bg.jpg", [0xFF, 0xD8, 0xFF, 0xD9])
                .Add(name + "/.autosave/maidata.txt", "&title=draft\r\n");
        }
        var path = archive.WriteTo(Path.Combine(temp.Root, "incoming", "Real Pack.lmz"));

        var report = await ArchiveSafetyTests.InstallOpened(temp, new ArchiveInstaller(temp.Folders.DataFolder), path);

        Assert.True(report.Failures.IsEmpty, string.Join("\n", report.Failures.Describe()));
        Assert.Equal(folders.Length, report.Levels.Count);
        Assert.All(report.Levels, level =>
        {
            Assert.NotEmpty(level.Difficulties);
            Assert.Equal(("track.mp3", "bg.jpg"), (level.musicFileName, level.coverFileName));
            Assert.False(Directory.Exists(level.GetFullPath(".autosave")));
        });
        var playlist = Assert.Single(temp.Library.Playlists);
        // The order matters as well as the content: the playlist has to list the levels in the
        // same sequence as the report.
        Assert.Equal(report.Levels.Select(l => l.relativePath), playlist.levelIds);
    }
}

/// <summary>
/// Checks text formatting on failures built by hand; the paths are plain strings and need not
/// exist, so no temporary library is used.
/// </summary>
public class FailureReportTests
{
    [Fact]
    public void TheRichTextListsLevelsThenPlaylistsAndKeepsArchiveTextFromRestylingThePopup()
    {
        var failures = new Failures();
        // The playlist is added first yet expected last, which shows that the output groups levels
        // before playlists and does not follow the order of adding.
        failures.Add(new FailedPlaylist("/data/failed-installs/_mine", new MissingManifestError()) { Source = "pack.lmz", Item = "_mine" });
        // An archive name could otherwise carry markup into the popup. The opening bracket is
        // replaced by a lookalike character, so "<color=red>" is no longer a tag, and the closing
        // bracket can stay.
        failures.Add(new FailedLevel("/data/incoming/<color=red>x.lmz", new ArchiveError(ArchiveProblem.Damaged, "bad")) { Source = "<color=red>x.lmz" });
        // With neither Source nor Item set, the label falls back to the last part of the path,
        // "temp-1".
        failures.Add(new FailedLevel("/data/failed-installs/temp-1", new LevelValidationError(new ValidationError(false, true))));

        Assert.Equal(
            "<b>\u2039color=red>x.lmz</b><color=#CB9038>:</color> The archive is damaged or not a zip file: bad\n"
            + "<b>temp-1</b><color=#CB9038>:</color> Audio missing\n"
            + "<b>pack.lmz / _mine</b><color=#CB9038>:</color> Missing manifest file\n",
            failures.ToRichText());
        Assert.False(failures.IsEmpty);
        Assert.True(new Failures().IsEmpty);
    }
}
