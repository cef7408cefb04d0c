/*
 * Feeds hand-made zip archives to ArchiveInstaller and checks both the report it returns and what
 * is left on disk. A test builds its bytes with TestArchive, puts them in an "incoming" folder
 * under a fresh TempLibrary, hands the path to the installer and awaits Install. Refusals are read
 * as an ArchiveError carrying an ArchiveProblem, while OutsideData and TemporaryLeft look for
 * stray files. Tests that watch bytes being extracted call the installer themselves with a
 * SynchronousProgress, since InstallOpened passes no progress. The xunit collection keeps this
 * class from running in parallel with others of the same collection.
 */
using System.IO.Compression;
using Rondo.Core.Library;
using Rondo.Core.Library.Install;

namespace Rondo.Core.Tests.Library.Install;

/// <summary>Archives written to harm: none may touch anything outside the data folder, fill the disk or cost an installed level.</summary>
[Collection(LibraryCollection.Name)]
public class ArchiveSafetyTests
{
    /// <summary>
    /// The files must be announced through OnFilesOpened before Install runs, because Install
    /// itself takes only the library and gets no paths.
    /// </summary>
    internal static async Task<InstallationReport> InstallOpened(TempLibrary temp, ArchiveInstaller installer, params string[] files)
    {
        installer.OnFilesOpened(files);
        return await installer.Install(temp.Library, null, CancellationToken.None);
    }

    /// <summary>Every file below the test's root, except the data folder's own and the handed-over archives.</summary>
    internal static string[] OutsideData(TempLibrary temp) =>
        Directory.EnumerateFileSystemEntries(temp.Root, "*", SearchOption.AllDirectories)
            .Where(p => !p.StartsWith(temp.Folders.DataFolder, StringComparison.Ordinal) && !p.StartsWith(Path.Combine(temp.Root, "incoming"), StringComparison.Ordinal))
            .ToArray();

    /// <summary>
    /// Looks only at the top level of the data folder and matches by name prefix, so an unpacking
    /// folder counts as left over even when it is empty.
    /// </summary>
    internal static string[] TemporaryLeft(TempLibrary temp) =>
        Directory.EnumerateFileSystemEntries(temp.Folders.DataFolder, TemporaryFolders.Prefix + "*").ToArray();

    /// <summary>
    /// Each row pairs an entry name with a fragment expected in the error's detail, so a refusal
    /// for the wrong reason fails too. ROOT is a marker that the test swaps for the real temporary
    /// path, which is not known when the rows are built.
    /// </summary>
    public static TheoryData<string, string> HostileNames => new()
    {
        { "../evil.txt", "outside its folder" },
        { "../../../evil.txt", "outside its folder" },
        { "Song/../../evil.txt", "outside its folder" },
        { "..\\..\\evil.txt", "outside its folder" },
        { "Song\\..\\..\\evil.txt", "outside its folder" },
        { "/ROOT/evil.txt", "absolute path" },
        { "\\ROOT\\evil.txt", "absolute path" },
        { "C:/Windows/evil.txt", "absolute path" },
        { "c:evil.txt", "absolute path" },
        { "Song/evil\0.txt", "NUL" },
    };

    /// <summary>
    /// One bad name must cost the whole archive: the good level packed beside it may not be
    /// installed either.
    /// </summary>
    [Theory]
    [MemberData(nameof(HostileNames))]
    public async Task AnEntryNamedToEscapeRefusesTheArchiveAndWritesNothing(string name, string reason)
    {
        using var temp = new TempLibrary();
        // Shares its folder name with the archive's level, so a refused install that had already
        // begun replacing or adding files would show up in this folder.
        var existing = temp.AddLevelFolder("Song", TestArchive.Chart("Song"));
        // The marker already follows a separator, so the root's leading slash is trimmed. With a
        // root of /tmp/x, "/ROOT/evil.txt" becomes "/tmp/x/evil.txt" and the backslash row becomes
        // "\tmp\x\evil.txt". An escape would therefore land where OutsideData can see it. Names
        // without the marker pass through unchanged.
        name = name.Replace("ROOT", temp.Root.TrimStart('/').Replace('/', name.Contains('\\') ? '\\' : '/'), StringComparison.Ordinal);
        var archive = new TestArchive().Level("Song", "Song").Add(name, "pwned").WriteTo(Path.Combine(temp.Root, "incoming", "bad.lmz"));
        var installer = new ArchiveInstaller(temp.Folders.DataFolder);

        var report = await InstallOpened(temp, installer, archive);

        var failure = Assert.Single(report.Failures.levels);
        var error = Assert.IsType<ArchiveError>(failure.Details.Value);
        Assert.Equal(ArchiveProblem.UnsafeEntry, error.Problem);
        Assert.Contains(reason, error.Detail, StringComparison.Ordinal);
        Assert.Equal("bad.lmz", failure.DisplayName);
        Assert.Empty(report.Levels);
        Assert.Empty(OutsideData(temp));
        Assert.Empty(TemporaryLeft(temp));
        // The earlier level still holds exactly its own two files. Order() is needed because
        // GetFiles promises no order.
        Assert.Equal(["maidata.txt", "track.mp3"], Directory.GetFiles(existing).Select(Path.GetFileName).Order());
        Assert.True(File.Exists(archive));
    }

    /// <summary>
    /// The modes are Unix file types with permission bits: 0xA000 marks a symbolic link, 0x2000 a
    /// character device and 0x1000 a named pipe.
    /// </summary>
    [Theory]
    [InlineData(0xA1FF, "link")]
    [InlineData(0x21B6, "device")]
    [InlineData(0x11B6, "device or pipe")]
    public async Task ALinkOrDeviceEntryRefusesTheArchive(int unixMode, string reason)
    {
        using var temp = new TempLibrary();
        // Zip keeps the Unix mode in the upper 16 bits of the external attributes, hence the
        // shift. 0xA1FF shifted this way turns the int negative, but the bits stay as needed.
        var archive = new TestArchive().Level("Song", "Song").Add("Song/bg.png", "/etc/passwd"u8.ToArray(), unixMode << 16)
            .WriteTo(Path.Combine(temp.Root, "incoming", "link.lmz"));

        var report = await InstallOpened(temp, new ArchiveInstaller(temp.Folders.DataFolder), archive);

        var error = Assert.IsType<ArchiveError>(Assert.Single(report.Failures.levels).Details.Value);
        Assert.Equal(ArchiveProblem.UnsafeEntry, error.Problem);
        Assert.Contains(reason, error.Detail, StringComparison.Ordinal);
        Assert.Empty(Directory.GetDirectories(temp.Folders.LevelsDirectory));
        // LinkTarget is null for ordinary files and folders, so a non-null value anywhere below
        // the data folder means a link was created.
        Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(temp.Folders.DataFolder, "*", SearchOption.AllDirectories),
            p => new FileInfo(p).LinkTarget is not null);
    }

    /// <summary>
    /// Unlike names that escape, these are repaired and the install succeeds. Forbidden characters
    /// become underscores one for one, the reserved device name CON gets an underscore in front,
    /// and a trailing dot and space become two underscores.
    /// </summary>
    [Fact]
    public async Task NamesAFileSystemRefusesAreCleanedIntoOneComponentEach()
    {
        using var temp = new TempLibrary();
        // 304 characters in total, more than the 255 that common file systems allow for one name.
        var longName = new string('n', 300) + ".txt";
        var archive = new TestArchive()
            .Level("Song: Remix?", "Song")
            .Add("Song: Remix?/CON", "x")
            .Add("Song: Remix?/a|b<c>.txt", "x")
            .Add("Song: Remix?/trailing. ", "x")
            .Add("Song: Remix?/./" + longName, "x")
            .Add("Song: Remix?/ctrl\u0001.txt", "x")
            .WriteTo(Path.Combine(temp.Root, "incoming", "names.lmz"));

        var report = await InstallOpened(temp, new ArchiveInstaller(temp.Folders.DataFolder), archive);

        var level = Assert.Single(report.Levels);
        Assert.True(report.Failures.IsEmpty);
        Assert.Equal("Song_ Remix_", level.relativePath);
        var names = Directory.GetFiles(level.GetFullPath()).Select(Path.GetFileName).ToArray();
        Assert.Contains("_CON", names);
        Assert.Contains("a_b_c_.txt", names);
        Assert.Contains("trailing__", names);
        Assert.Contains("ctrl_.txt", names);
        // Covers the long name as well, whose shortened form is not spelled out here; it only has
        // to satisfy FolderNames.IsClean.
        Assert.All(names, n => Assert.True(FolderNames.IsClean(n), n));
        Assert.Empty(OutsideData(temp));
    }

    /// <summary>
    /// With the files at the archive root there is no folder name to take, so the level's folder is
    /// named from the chart's server and id joined by a dot. Separators and colons become
    /// underscores: "/etc" and "cron.d" give "_etc.cron.d", and "../.." with "x" gives ".._...x",
    /// which is an ordinary name and not a path.
    /// </summary>
    [Theory]
    [InlineData("../..", "x", ".._...x")]
    [InlineData("/etc", "cron.d", "_etc.cron.d")]
    [InlineData("C:", "\\Windows", "C_._Windows")]
    public async Task ContainerTextNamesTheLevelsFolderWithOneCleanComponent(string server, string id, string expected)
    {
        using var temp = new TempLibrary();
        var archive = new TestArchive().Level("", "Song", server, id).WriteTo(Path.Combine(temp.Root, "incoming", "named.lmz"));

        var report = await InstallOpened(temp, new ArchiveInstaller(temp.Folders.DataFolder), archive);

        var level = Assert.Single(report.Levels);
        Assert.Equal(expected, level.relativePath);
        // The parent being the levels folder itself proves that the text made a single path
        // component, neither climbing up nor nesting deeper.
        Assert.Equal(temp.Folders.LevelsDirectory, Path.GetDirectoryName(level.GetFullPath()));
        Assert.Empty(OutsideData(temp));
    }

    /// <summary>
    /// Zip names should use forward slashes, but some Windows tools write backslashes. Splitting on
    /// them yields a pack folder holding a level folder, so the result is one level and one
    /// playlist listing it.
    /// </summary>
    [Fact]
    public async Task BackslashesSeparateFolders()
    {
        using var temp = new TempLibrary();
        var archive = new TestArchive().Add("Pack\\Song\\maidata.txt", TestArchive.Chart("Song")).Add("Pack\\Song\\track.mp3", [1, 2, 3])
            .WriteTo(Path.Combine(temp.Root, "incoming", "windows.lmz"));

        var report = await InstallOpened(temp, new ArchiveInstaller(temp.Folders.DataFolder), archive);

        Assert.Equal("Song", Assert.Single(report.Levels).relativePath);
        Assert.Equal(["Song"], Assert.Single(report.Playlists).levelIds);
    }

    /// <summary>
    /// The archive holds one real level among editor and system leftovers. The copy under
    /// .autosave/Song has both chart and track, so only the leading dot of its parent tells it
    /// apart from a level.
    /// </summary>
    [Fact]
    public async Task DotFoldersAndDotFilesAreNeitherLevelsNorCharts()
    {
        using var temp = new TempLibrary();
        var archive = new TestArchive()
            .Level("Song", "Song")
            .Add("Song/.autosave/maidata.txt", TestArchive.Chart("Old draft"))
            .Add("Song/.maidata.txt.swp", "x")
            .Add(".autosave/Song/maidata.txt", TestArchive.Chart("Old draft"))
            .Add(".autosave/Song/track.mp3", [1])
            .Add("__MACOSX/Song/._maidata.txt", "x")
            .WriteTo(Path.Combine(temp.Root, "incoming", "dots.lmz"));

        var report = await InstallOpened(temp, new ArchiveInstaller(temp.Folders.DataFolder), archive);

        Assert.True(report.Failures.IsEmpty, string.Join("\n", report.Failures.Describe()));
        var level = Assert.Single(report.Levels);
        Assert.Equal("Song", level.title);
        // Had .autosave been taken for a pack, a playlist would have appeared here.
        Assert.Empty(report.Playlists);
        // The draft folder inside the level is not unpacked either, so the installed level has no
        // subfolders.
        Assert.Empty(Directory.GetDirectories(level.GetFullPath()));
        Assert.Equal(["Song"], Directory.GetDirectories(temp.Folders.LevelsDirectory).Select(Path.GetFileName));
        Assert.False(Directory.Exists(temp.Folders.FailedPath));
    }

    /// <summary>
    /// The refusal has to come from the sizes in the zip's directory, before any entry is unpacked.
    /// Both the progress reports and the absence of a temporary folder are checked for that.
    /// </summary>
    [Fact]
    public async Task AZipBombIsRefusedFromItsDirectoryBeforeAnythingIsWritten()
    {
        using var temp = new TempLibrary();
        // 64 MB of zeros deflate to about 64 KB: a ratio of a thousand, far beyond any level file.
        var archive = new TestArchive().Level("Song", "Song").Add("Song/pv.mp4", new byte[64 << 20], level: CompressionLevel.Optimal)
            .WriteTo(Path.Combine(temp.Root, "incoming", "bomb.lmz"));
        // Filled during Install by SynchronousProgress, so the list is complete once the await
        // returns.
        var progress = new List<InstallationProgress>();
        var installer = new ArchiveInstaller(temp.Folders.DataFolder);
        installer.OnFilesOpened([archive]);

        var report = await installer.Install(temp.Library, new SynchronousProgress<InstallationProgress>(progress.Add), CancellationToken.None);

        var error = Assert.IsType<ArchiveError>(Assert.Single(report.Failures.levels).Details.Value);
        Assert.Equal(ArchiveProblem.CompressionRatio, error.Problem);
        Assert.Contains("pv.mp4", error.Describe(), StringComparison.Ordinal);
        Assert.StartsWith("The archive was refused as a zip bomb", report.Failures.levels[0].Details.ToString(), StringComparison.Ordinal);
        Assert.All(progress, p => Assert.Equal(0, p.ExtractedBytes));
        Assert.Empty(TemporaryLeft(temp));
    }

    /// <summary>
    /// One 4 MB entry is listed 50 times, claiming 200 MB out of 4 MB of data. It is stored
    /// uncompressed, so each listing alone has a ratio near one, and only comparing where the
    /// entries lie shows that they share data.
    /// </summary>
    [Fact]
    public async Task AnArchiveSharingOneEntrysDataAcrossItsListingIsRefused()
    {
        using var temp = new TempLibrary();
        var single = new TestArchive().Add("Song/track.mp3", new byte[4 << 20], level: CompressionLevel.NoCompression).ToBytes();
        var path = Path.Combine(temp.Root, "incoming", "overlap.lmz");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, TestArchive.Overlapping(single, 50));

        var report = await InstallOpened(temp, new ArchiveInstaller(temp.Folders.DataFolder), path);

        var error = Assert.IsType<ArchiveError>(Assert.Single(report.Failures.levels).Details.Value);
        Assert.Equal(ArchiveProblem.CompressionRatio, error.Problem);
        Assert.Contains("share", error.Detail, StringComparison.Ordinal);
    }

    /// <summary>
    /// The total limit is checked against declared sizes: the file holds 1000 bytes but claims
    /// 3,000,000, above the limit of 2,000,000.
    /// </summary>
    [Fact]
    public async Task AnArchiveDeclaringMoreThanTheTotalLimitIsRefused()
    {
        using var temp = new TempLibrary();
        var bytes = new TestArchive().Level("Song", "Song").Add("Song/pv.mp4", new byte[1000], level: CompressionLevel.NoCompression).ToBytes();
        // Index 2 is pv.mp4, since Level adds the chart and the track first.
        TestArchive.DeclareSize(bytes, 2, 3_000_000);
        var path = Path.Combine(temp.Root, "incoming", "big.lmz");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        // The ratio limit is raised because 3,000,000 declared over about 1000 packed bytes is a
        // ratio near 3000, which could be refused as a bomb before the total is looked at.
        var installer = new ArchiveInstaller(temp.Folders.DataFolder, new ArchiveInstallerOptions
        {
            Limits = ArchiveLimits.Default with { MaxTotalBytes = 2_000_000, MaxCompressionRatio = 1e9 },
        });

        var report = await InstallOpened(temp, installer, path);

        Assert.Equal(ArchiveProblem.TooLarge, Assert.IsType<ArchiveError>(Assert.Single(report.Failures.levels).Details.Value).Problem);
    }

    /// <summary>
    /// Here the directory understates: the cover claims 100 bytes and unpacks to 100,000. Size
    /// limits based on declared values let it through, so the reading itself must stop at the
    /// declared length.
    /// </summary>
    [Fact]
    public async Task AnEntryHoldingMoreThanItDeclaresIsReadNoFurtherAndRefusedAsDamaged()
    {
        using var temp = new TempLibrary();
        var bytes = new TestArchive().Level("Song", "Song").Add("Song/bg.png", new byte[100_000]).ToBytes();
        TestArchive.DeclareSize(bytes, 2, 100);
        var path = Path.Combine(temp.Root, "incoming", "liar.lmz");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        var progress = new List<InstallationProgress>();
        var installer = new ArchiveInstaller(temp.Folders.DataFolder);
        installer.OnFilesOpened([path]);

        var report = await installer.Install(temp.Library, new SynchronousProgress<InstallationProgress>(progress.Add), CancellationToken.None);

        var error = Assert.IsType<ArchiveError>(Assert.Single(report.Failures.levels).Details.Value);
        Assert.Equal(ArchiveProblem.Damaged, error.Problem);
        Assert.Contains("bg.png", error.Detail, StringComparison.Ordinal);
        // 200 is the 100 bytes declared for the cover plus room for the small chart and track. Max
        // throws on an empty list, so at least one progress report is required too.
        Assert.True(progress.Max(p => p.ExtractedBytes) <= 200, "no more than the declared bytes are written");
        Assert.Empty(report.Levels);
    }

    /// <summary>
    /// Pins the boundary: an archive with exactly the permitted number of entries installs, and one
    /// more is refused.
    /// </summary>
    [Theory]
    [InlineData(21, 20, true)]
    [InlineData(20, 20, false)]
    public async Task TheEntryCountIsLimited(int entries, int limit, bool refused)
    {
        using var temp = new TempLibrary();
        var archive = new TestArchive().Level("Song", "Song");
        // Starts at 2 because Level has already added two entries. For 21 entries the loop adds
        // 19, for 20 it adds 18.
        for (var i = 2; i < entries; i++)
            archive.Add($"Song/extra{i}.txt", "x");
        var path = archive.WriteTo(Path.Combine(temp.Root, "incoming", "many.lmz"));
        var installer = new ArchiveInstaller(temp.Folders.DataFolder, new ArchiveInstallerOptions { Limits = ArchiveLimits.Default with { MaxEntries = limit } });

        var report = await InstallOpened(temp, installer, path);

        Assert.Equal(refused, !report.Failures.IsEmpty);
        if (refused)
            Assert.Equal(ArchiveProblem.TooManyEntries, Assert.IsType<ArchiveError>(report.Failures.levels[0].Details.Value).Problem);
        Assert.Equal(refused ? 0 : 1, report.Levels.Count);
    }

    /// <summary>
    /// The second text opens with the signature of a zip's end record and then breaks off, so a
    /// check of the leading bytes alone would not catch it.
    /// </summary>
    [Theory]
    [InlineData("not a zip at all")]
    [InlineData("PK\u0005\u0006 cut short")]
    public async Task ADamagedArchiveIsReportedWithAReason(string content)
    {
        using var temp = new TempLibrary();
        var path = Path.Combine(temp.Root, "incoming", "damaged.lmz");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);

        var report = await InstallOpened(temp, new ArchiveInstaller(temp.Folders.DataFolder), path);

        var failure = Assert.Single(report.Failures.levels);
        Assert.Equal(ArchiveProblem.Damaged, Assert.IsType<ArchiveError>(failure.Details.Value).Problem);
        Assert.True(File.Exists(path), "a handed-over file is the player's and stays where it is");
    }

    /// <summary>
    /// The directory is intact here, so the damage can surface only while the cover is being
    /// unpacked, after a temporary folder may already exist. That folder must be gone afterwards.
    /// </summary>
    [Fact]
    public async Task AnArchiveCutShortMidEntryIsReportedAndLeavesNoTemporaryFolder()
    {
        using var temp = new TempLibrary();
        // Random bytes hardly compress, so the packed cover stays near 200,000 bytes and the 2000
        // overwritten below fall well inside it.
        var bytes = new TestArchive().Level("Song", "Song").Add("Song/bg.png", Random.Shared.GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 200_000)).ToBytes();
        // Damage the compressed data of the cover, keeping the directory intact.
        var start = bytes.AsSpan().IndexOf("Song/bg.png"u8) + 20;
        // The first match of the name is in the entry's local header, ahead of the directory. The
        // name is 11 bytes long, so an offset of 20 skips it and lands in the data behind it.
        for (var i = 0; i < 2000; i++)
            bytes[start + i] = 0xFF;
        var path = Path.Combine(temp.Root, "incoming", "torn.lmz");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);

        var report = await InstallOpened(temp, new ArchiveInstaller(temp.Folders.DataFolder), path);

        Assert.False(report.Failures.IsEmpty);
        Assert.Empty(TemporaryLeft(temp));
        Assert.Empty(OutsideData(temp));
    }
}

/// <summary>Reports at once on the reporting thread (a <see cref="Progress{T}"/> would post them later).</summary>
internal sealed class SynchronousProgress<T>(Action<T> report) : IProgress<T>
{
    /// <summary>
    /// Serialises callers, so a callback such as List.Add, which is not thread-safe, may be used
    /// even if reports come from several threads.
    /// </summary>
    private readonly Lock _lock = new();

    public void Report(T value)
    {
        // The callback runs while the lock is held, and the reporting code waits until it returns.
        lock (_lock)
            report(value);
    }
}
