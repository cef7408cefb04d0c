/*
 * Checks a library refresh from end to end: UpdateAll scans the level and playlist folders,
 * updates the records, moves unusable folders to the failed installs and saves. The tests lay out
 * folders with TempLibrary, run the refresh and compare the progress lines, the records, the
 * folders on disk and the captured log. Lines collects the progress, and QueueContext stands for a
 * main thread whose work runs only on demand. Later starts of the game are imitated by loading a
 * second DataLibrary from the same folders.
 */
using Rondo.Core.Library;

namespace Rondo.Core.Tests.Library;

[Collection(LibraryCollection.Name)]
public class RefreshTests
{
    // The log lines these tests look for go to the capture only once it is installed.
    public RefreshTests() => CapturedLog.Install();

    /// <summary>
    /// Report adds the line at once on the calling thread. Progress&lt;string&gt; would post it to
    /// a context or the thread pool, and the order that the tests compare could be lost.
    /// </summary>
    private sealed class Lines : IProgress<string>
    {
        public readonly List<string> All = [];
        public void Report(string value) => All.Add(value);
    }

    private static async Task<List<string>> Refresh(TempLibrary temp, CancellationToken token = default)
    {
        var lines = new Lines();
        await temp.Library.UpdateAll(lines, token);
        return lines.All;
    }

    /// <summary>
    /// Covers each outcome for a level folder in one run: read, lacking audio, lacking a chart,
    /// lacking both, and renamed after its server and id. A record without a folder and one
    /// playlist complete the sequence.
    /// </summary>
    [Fact]
    public async Task ReportsEveryFolderAsQuoted()
    {
        using var temp = new TempLibrary();
        var levels = temp.Folders.LevelsDirectory;
        temp.AddLevelFolder("good", TempLibrary.Container(("title", "Good"), ("inote_1", "1")));
        temp.AddLevelFolder("no-audio", TempLibrary.Container(("title", "x")), track: null);
        temp.AddLevelFolder("no-chart", null);
        temp.AddLevelFolder("empty", null, track: null);
        temp.AddLevelFolder("remote", TempLibrary.Container(("server", "srv"), ("id", "7"), ("inote_2", "1")));
        temp.Library.LevelMetadata["gone"] = new Level { relativePath = "gone", Library = temp.Library };
        temp.AddPlaylistFolder("mine", """{"name":"Mine","levelIds":["good"]}""");

        var lines = await Refresh(temp);

        var expected = new Dictionary<string, string[]>
        {
            ["good"] = ["Found folder good", "Updated " + Path.Combine(levels, "good")],
            ["no-audio"] = ["Found folder no-audio", "Audio missing in " + Path.Combine(levels, "no-audio")],
            ["no-chart"] = ["Found folder no-chart", "Maidata missing in " + Path.Combine(levels, "no-chart")],
            ["empty"] = ["Found folder empty", "Audio and maidata missing in " + Path.Combine(levels, "empty")],
            ["remote"] = ["Found folder remote", "Updated " + Path.Combine(levels, "remote")],
        };
        // Five level folders report two lines each, which makes the first ten. The order in which
        // the disk lists the folders is not fixed, so each pair is looked up by the name in its
        // first line; the two lines of a folder must still be adjacent.
        var folderLines = lines.Take(10).ToList();
        foreach (var pair in folderLines.Chunk(2))
            Assert.Equal(expected[pair[0]["Found folder ".Length..]], pair);
        // What follows the folders has a fixed order: stale records go first, then playlists are
        // read, then the data is saved.
        Assert.Equal(["Removing unreferenced level gone...", "Found playlist mine", "Saving data to disk...", "Updated!"], lines.Skip(10));

        // The folder "remote" ends up as "srv.7", from its server and id, although its progress
        // line still names the old path.
        Assert.Equal(["good", "srv.7"], temp.Library.LevelMetadata.Keys.Order(StringComparer.Ordinal));
        Assert.True(Directory.Exists(Path.Combine(levels, "srv.7")));
        Assert.Equal(["empty", "no-audio", "no-chart"], Directory.GetDirectories(temp.Folders.FailedPath).Select(Path.GetFileName).Order());
        Assert.Equal("Mine", Assert.Single(temp.Library.Playlists).Name);
        Assert.True(temp.Library.IsSynchronized());
        Assert.True(File.Exists(temp.Folders.SavePath));
    }

    /// <summary>
    /// The cache of the first refresh must not hide a later edit: Load brings back the cached
    /// library, IsSynchronized notices the changed file, and the next refresh reads the new title
    /// and the added difficulty.
    /// </summary>
    [Fact]
    public async Task AnEditedChartFileIsReadAgainAtTheNextStart()
    {
        using var temp = new TempLibrary();
        var folder = temp.AddLevelFolder("lvl", TempLibrary.Container(("title", "Old"), ("first", "0.5"), ("inote_1", "1,")));
        await temp.Library.UpdateAll(null, CancellationToken.None);
        var chart = Path.Combine(folder, "maidata.txt");
        var written = File.GetLastWriteTimeUtc(chart);
        File.WriteAllText(chart, TempLibrary.Container(("title", "New"), ("first", "0.5"), ("inote_1", "1,"), ("inote_4", "2,")));
        // Both writes may fall within one tick of the file system's clock, so the time is moved on
        // by five seconds to make the change certain to show.
        File.SetLastWriteTimeUtc(chart, written.AddSeconds(5));

        var next = await DataLibrary.Load(temp.Folders);

        Assert.False(next.IsSynchronized());
        await next.UpdateAll(null, CancellationToken.None);
        Assert.Equal("New", next.LevelMetadata["lvl"].title);
        Assert.Equal([1, 4], next.LevelMetadata["lvl"].Difficulties.Select(d => d.ID));
        Assert.True(next.IsSynchronized());
    }

    /// <summary>
    /// The same reason has to reach the player in three ways: in the refresh result, in the
    /// library's FailedInstalls and in a single warning in the log.
    /// </summary>
    [Fact]
    public async Task EveryFolderMovedToFailedInstallsIsLoggedAndReturnedWithItsReason()
    {
        using var temp = new TempLibrary();
        // A folder with only a picture has neither chart nor track.
        var coverOnly = temp.AddLevelFolder("cover-only-" + Guid.NewGuid().ToString("N")[..6], null, track: "bg.png");
        // The extension fits, but the file is not named "track", so it does not count as one.
        var noTrack = temp.AddLevelFolder("no-track-" + Guid.NewGuid().ToString("N")[..6], TempLibrary.Container(("title", "x")), track: "track_old.mp3");
        // This folder holds nothing but another level folder. The search does not go down a level,
        // so the outer folder is the one that fails.
        var tooDeep = temp.AddLevelFolder("too-deep-" + Guid.NewGuid().ToString("N")[..6], null, track: null);
        temp.AddLevelFolder("inner", TempLibrary.Container(("title", "x")), parent: tooDeep);
        temp.AddLevelFolder("good", TempLibrary.Container(("title", "G"), ("inote_1", "1")));

        var refresh = await temp.Library.UpdateAll(null, CancellationToken.None);

        const string noChart = "The level has no chart file (maidata.txt)";
        const string noTrackText = "The level has no track (track.mp3/.ogg/.wav/.flac)";
        var expected = new Dictionary<string, string>
        {
            [coverOnly] = noChart + " and no track (track.mp3/.ogg/.wav/.flac)",
            [noTrack] = noTrackText,
            [tooDeep] = noChart + " and no track (track.mp3/.ogg/.wav/.flac)",
        };
        // Both sides are sorted by source path because the folders may be handled in any order.
        Assert.Equal(expected.OrderBy(p => p.Key, StringComparer.Ordinal),
            refresh.MovedToFailedInstalls.Select(m => KeyValuePair.Create(m.Source, m.Reason)).OrderBy(p => p.Key, StringComparer.Ordinal));
        Assert.Equal(refresh.MovedToFailedInstalls, temp.Library.FailedInstalls);
        foreach (var moved in refresh.MovedToFailedInstalls)
        {
            Assert.True(Directory.Exists(moved.Destination));
            Assert.Equal(temp.Folders.FailedPath, Path.GetDirectoryName(moved.Destination));
            var line = Assert.Single(CapturedLog.Mentioning(moved.Source));
            Assert.Equal(Rondo.Core.LogLevel.Warning, line.Level);
            Assert.Contains(moved.Reason, line.Message);
            Assert.Contains(moved.Destination, line.Message);
            // A brace would mean that a placeholder of the message template was left unfilled.
            Assert.DoesNotContain("{", line.Message);
            Assert.Contains(moved.Reason, moved.Describe());
        }
        Assert.Equal(["good"], temp.Library.LevelMetadata.Keys);
    }

    /// <summary>
    /// Records are keyed by folder name, so a renamed folder matches no record: the old one is
    /// removed and the new one starts with a DX score of 0.
    /// </summary>
    [Fact]
    public async Task ARenamedFolderBecomesANewRecord()
    {
        using var temp = new TempLibrary();
        temp.AddLevelFolder("old", TempLibrary.Container(("title", "T"), ("inote_1", "1")));
        await Refresh(temp);
        temp.Library.LevelMetadata["old"].Difficulties[0].stats.dxScore = 5;
        Directory.Move(Path.Combine(temp.Folders.LevelsDirectory, "old"), Path.Combine(temp.Folders.LevelsDirectory, "new"));
        Assert.False(temp.Library.IsSynchronized());

        var lines = await Refresh(temp);

        Assert.Contains("Removing unreferenced level old...", lines);
        Assert.Equal(0, Assert.Single(temp.Library.LevelMetadata).Value.Difficulties[0].stats.dxScore);
    }

    /// <summary>
    /// A second refresh updates the level in place; the score of 5, set in between, must survive
    /// it.
    /// </summary>
    [Fact]
    public async Task AnExistingRecordKeepsItsPlayRecords()
    {
        using var temp = new TempLibrary();
        temp.AddLevelFolder("lvl", TempLibrary.Container(("title", "T"), ("inote_1", "1")));
        await Refresh(temp);
        temp.Library.LevelMetadata["lvl"].Difficulties[0].stats.dxScore = 5;
        await Refresh(temp);
        Assert.Equal(5, temp.Library.LevelMetadata["lvl"].Difficulties[0].stats.dxScore);
    }

    /// <summary>
    /// Both containers ask for the name "srv.7". That folder exists before the refresh begins, so
    /// "copy" loses whichever of the two is handled first.
    /// </summary>
    [Fact]
    public async Task ARemoteNameTakenAlreadyIsADuplicate()
    {
        using var temp = new TempLibrary();
        temp.AddLevelFolder("srv.7", TempLibrary.Container(("server", "srv"), ("id", "7"), ("inote_1", "1")));
        var copy = temp.AddLevelFolder("copy", TempLibrary.Container(("server", "srv"), ("id", "7"), ("inote_1", "1")));

        var lines = await Refresh(temp);

        Assert.Contains(copy + " has duplicates", lines);
        Assert.True(Directory.Exists(Path.Combine(temp.Folders.FailedPath, "copy")));
        Assert.Equal(["srv.7"], temp.Library.LevelMetadata.Keys);
    }

    /// <summary>
    /// The token is cancelled before the refresh starts, yet the one level is still read and
    /// recorded. The refresh then ends without an exception, before the playlists and the save.
    /// </summary>
    [Fact]
    public async Task CancellationStopsBeforeSaving()
    {
        using var temp = new TempLibrary();
        temp.AddLevelFolder("lvl", TempLibrary.Container(("title", "T"), ("inote_1", "1")));
        var lines = await Refresh(temp, new CancellationToken(canceled: true));

        Assert.Equal(["Found folder lvl", "Updated " + Path.Combine(temp.Folders.LevelsDirectory, "lvl")], lines);
        Assert.Single(temp.Library.LevelMetadata);
        Assert.False(File.Exists(temp.Folders.SavePath));
        Assert.Equal("", temp.Library.CacheHash);
    }

    /// <summary>
    /// One run meets several awkward folders, and none may stop the others: bytes that are not
    /// text, an empty track, an empty chart file, a chart that cannot be opened and a name with
    /// unusual Unicode.
    /// </summary>
    [Fact]
    public async Task BadFoldersAreReportedAndTheRefreshGoesOn()
    {
        using var temp = new TempLibrary();
        var levels = temp.Folders.LevelsDirectory;
        var junk = temp.AddLevelFolder("junk", null);
        // Because 37 is odd, i * 37 % 256 runs through all 256 byte values in each block of 256,
        // which makes the junk varied but the same on each run.
        File.WriteAllBytes(Path.Combine(junk, "maidata.txt"), Enumerable.Range(0, 4096).Select(i => (byte)(i * 37 % 256)).ToArray());
        var silent = temp.AddLevelFolder("silent", TempLibrary.Container(("title", "S"), ("inote_1", "1")), track: null);
        File.WriteAllBytes(Path.Combine(silent, "track.ogg"), []);
        var zero = temp.AddLevelFolder("zero", null);
        File.WriteAllBytes(Path.Combine(zero, "maidata.txt"), []);
        var dangling = temp.AddLevelFolder("dangling", null);
        // The link is listed in the folder, but opening it fails because its target does not
        // exist. Creating links on Windows may need extra rights.
        File.CreateSymbolicLink(Path.Combine(dangling, "maidata.txt"), Path.Combine(temp.Root, "nowhere.txt"));
        temp.Library.LevelMetadata["dangling"] = new Level { relativePath = "dangling", Library = temp.Library };
        temp.AddLevelFolder("Ünïcødé 曲 🎵 ﷽ \u200B", TempLibrary.Container(("title", "U"), ("inote_1", "1")));

        CapturedLog.Install();
        var lines = await Refresh(temp);

        Assert.Contains("Updated " + junk, lines);
        Assert.Contains("Updated " + silent, lines);
        Assert.Contains("Updated " + zero, lines);
        Assert.Contains("Updated " + Path.Combine(levels, "Ünïcødé 曲 🎵 ﷽ \u200B"), lines);
        // Only the start of the line is compared, as the exception's text differs between
        // platforms.
        Assert.Contains(lines, l => l.StartsWith("Unexpected error in " + dangling + ": UnexpectedError { Exception = ", StringComparison.Ordinal));
        Assert.Equal("Updated!", lines[^1]);
        Assert.Contains(CapturedLog.Mentioning(dangling), l => l.Level == Rondo.Core.LogLevel.Error);
        // A folder that is still there but could not be read keeps its record.
        Assert.True(temp.Library.LevelMetadata.ContainsKey("dangling"));
        // The five are junk, silent, zero, the Unicode name and the older record of dangling.
        Assert.Equal(5, temp.Library.LevelMetadata.Count);
    }

    /// <summary>
    /// The list that the player sees may change only on the main thread. The refresh runs on the
    /// pool, posts the finished list to QueueContext and cannot complete until RunAll has executed
    /// that post.
    /// </summary>
    [Fact]
    public async Task PlaylistsArePublishedOnTheMainThread()
    {
        using var temp = new TempLibrary();
        var main = new QueueContext();
        temp.Library = new DataLibrary(temp.Folders, main);
        temp.AddPlaylistFolder("b", """{"name":"B"}""");
        temp.AddPlaylistFolder("a", """{"name":"A"}""");
        var before = temp.Library.Playlists;

        var refresh = Task.Run(() => temp.Library.UpdateAll(null, CancellationToken.None));
        // If nothing is posted within ten seconds the wait ends without an error.
        await main.WaitForWork();

        // The worker has built the list but the main thread has not taken it yet.
        Assert.Same(before, temp.Library.Playlists);
        Assert.False(refresh.IsCompleted);
        // RunAll handles only what is queued by the time it finds the queue empty. If the refresh
        // came to wait for another post later, the await below would hang.
        main.RunAll();
        await refresh;
        Assert.Equal(["a", "b"], temp.Library.Playlists.Select(p => p.RelativePath));
        // The old list is still empty, so the refresh swaps in a new list instead of filling the
        // one that readers may hold.
        Assert.Empty(before);
    }

    /// <summary>
    /// Broken JSON, the JSON value null and a missing manifest each cost only their own folder. In
    /// a good manifest a null level id is dropped and the rest is kept.
    /// </summary>
    [Fact]
    public async Task AnUnreadableManifestIsSkipped()
    {
        using var temp = new TempLibrary();
        var bad = temp.AddPlaylistFolder("bad", "{not json");
        temp.AddPlaylistFolder("null", "null");
        temp.AddPlaylistFolder("good", """{"url":"https://x.example/p","id":"","levelIds":["a",null],"name":"G"}""");
        Directory.CreateDirectory(Path.Combine(temp.Folders.PlaylistsDirectory, "no-manifest"));

        CapturedLog.Install();
        await temp.Library.UpdatePlaylists(null);

        var good = Assert.Single(temp.Library.Playlists);
        Assert.Equal(("good", false), (good.RelativePath, good.Networked));
        Assert.Equal(["a"], good.levelIds);
        Assert.Contains(CapturedLog.Mentioning(bad), l => l.Level == Rondo.Core.LogLevel.Error);
    }

    /// <summary>A main thread that runs its posted work only when the test says so.</summary>
    private sealed class QueueContext : SynchronizationContext
    {
        private readonly Queue<(SendOrPostCallback, object?)> _work = new();
        private readonly SemaphoreSlim _posted = new(0);

        public override void Post(SendOrPostCallback d, object? state)
        {
            lock (_work)
                _work.Enqueue((d, state));
            // Released after the item is queued, so a waiter that wakes up finds the work there.
            _posted.Release();
        }

        /// <summary>
        /// Takes one count for one post. RunAll does not lower the count, so after several posts a
        /// later wait can return at once for work that has already run.
        /// </summary>
        public Task WaitForWork() => _posted.WaitAsync(TimeSpan.FromSeconds(10));

        public void RunAll()
        {
            var previous = Current;
            // While the work runs this context is the current one, so continuations captured there
            // are posted back to this queue. The finally block restores the caller's context.
            SetSynchronizationContext(this);
            try
            {
                while (true)
                {
                    (SendOrPostCallback, object?) item;
                    lock (_work)
                    {
                        if (_work.Count == 0)
                            return;
                        item = _work.Dequeue();
                    }
                    // Called outside the lock, so other threads can post while the callback runs;
                    // the loop picks up such items before it returns.
                    item.Item1(item.Item2);
                }
            }
            finally
            {
                SetSynchronizationContext(previous);
            }
        }
    }
}
