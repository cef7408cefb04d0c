/*
 * Tests saving and loading of the library cache: the round trip, the stored format, damaged or
 * empty files, the backup, and records with paths that leave their folder. Most tests let Recorded
 * write a cache with a known dxScore, spoil the file at SavePath, load a second library from the
 * same folders and look for the score. Deflate packs hand-written JSON the way the cache is
 * stored. What the loader reported is read back through CapturedLog.
 */
using System.IO.Compression;
using System.Text;
using Rondo.Core.Library;
using Rondo.Core.Settings;

namespace Rondo.Core.Tests.Library;

/// <summary>
/// Xunit runs the tests of one collection one after another. That matters here because CapturedLog
/// and DataLibrary.Instance are static and shared with other tests.
/// </summary>
[Collection(LibraryCollection.Name)]
public class CacheTests
{
    // The log lines these tests look for go to the capture only once it is installed.
    public CacheTests() => CapturedLog.Install();

    /// <summary>
    /// Leaves a cache with the given score at SavePath. The backup beside it is from the save
    /// before, made by the refresh when the score was not yet set, so tests that expect the score
    /// in the backup must save again or copy the file.
    /// </summary>
    private static async Task<DataLibrary> Recorded(TempLibrary temp, int dxScore)
    {
        temp.AddLevelFolder("lvl", TempLibrary.Container(("title", "T"), ("inote_3", "1")));
        await temp.Library.UpdateAll(null, CancellationToken.None);
        temp.Library.LevelMetadata["lvl"].Difficulties[0].stats.dxScore = dxScore;
        temp.Library.SaveCache();
        return temp.Library;
    }

    private static byte[] Deflate(string text)
    {
        using var output = new MemoryStream();
        // The deflate stream has to be disposed before ToArray, because only then is the last of
        // its data written; leaveOpen keeps the output usable afterwards.
        using (var deflate = new DeflateStream(output, CompressionLevel.Fastest, leaveOpen: true))
            deflate.Write(Encoding.UTF8.GetBytes(text));
        return output.ToArray();
    }

    [Fact]
    public async Task SaveAndLoadKeepRecordsHashAndParents()
    {
        using var temp = new TempLibrary();
        var saved = await Recorded(temp, 77);

        // Loading creates a separate library, so the values checked below must have come from the
        // file and not from memory.
        var loaded = await DataLibrary.Load(temp.Folders);

        var level = loaded.LevelMetadata["lvl"];
        Assert.Equal(77, level.Difficulties[0].stats.dxScore);
        // The parent must be the very object in LevelMetadata, not an equal one, or changes made
        // through the difficulty would miss the library's level.
        Assert.Same(level, level.Difficulties[0].ParentLevel);
        Assert.Equal(saved.CacheHash, loaded.CacheHash);
        Assert.True(loaded.IsSynchronized());
        Assert.Equal(level.GetFullPath(), saved.LevelMetadata["lvl"].GetFullPath());
        // The save before the last one stays as the backup.
        Assert.True(File.Exists(temp.Folders.BackupPath));
    }

    [Fact]
    public async Task TheWrittenDocumentIsCompressedJsonOfTheStoredShape()
    {
        using var temp = new TempLibrary();
        await Recorded(temp, 1);
        using var file = File.OpenRead(temp.Folders.SavePath);
        var text = CorvaneEncrypt.Decode(file);
        // Pins the order of the leading members. The hash value differs between runs, so the
        // comparison stops before it and picks up again at level_metadata.
        Assert.StartsWith("""{"version":3,"cache_hash":""", text);
        Assert.Contains(""","level_metadata":{"lvl":{"remote":""", text);
    }

    [Fact]
    public async Task AnEmptyCacheIsAnEmptyLibrary()
    {
        using var temp = new TempLibrary();
        File.WriteAllBytes(temp.Folders.SavePath, []);
        CapturedLog.Install();

        var loaded = await DataLibrary.Load(temp.Folders);

        Assert.Empty(loaded.LevelMetadata);
        Assert.Equal("", loaded.CacheHash);
        Assert.DoesNotContain(CapturedLog.Mentioning(temp.Root), l => l.Level == Rondo.Core.LogLevel.Error);
        // The single file left is the empty cache itself: unlike a damaged cache, it is not set
        // aside as cache.unreadable-*.
        Assert.Single(Directory.GetFiles(temp.Folders.DataFolder));
    }

    /// <summary>
    /// Each entry turns the good bytes into a bad file, and several ignore the input. The cases
    /// fail at different stages: inflating, parsing, or fitting the expected shape. The document
    /// "null" is valid JSON and still has to count as damaged.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "truncated", bytes => bytes[..(bytes.Length / 2)] },
        { "not DEFLATE", _ => Encoding.ASCII.GetBytes("this is not a cache at all") },
        { "not JSON", _ => Deflate("{\"version\":3,\"level_metadata\":{\"lvl\":") },
        { "wrong shape", _ => Deflate("""{"level_metadata":[1,2,3]}""") },
        { "a level of the wrong shape", _ => Deflate("""{"level_metadata":{"lvl":{"difficulties":"none"}}}""") },
        { "null", _ => Deflate("null") },
        { "inflates to nothing", _ => [1, 2, 3] },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public async Task ADamagedCacheFallsBackToTheBackupAndIsKeptAside(string damage, Func<byte[], byte[]> spoil)
    {
        using var temp = new TempLibrary();
        await Recorded(temp, 55);
        // Recorded leaves a backup without the score, so the good cache is copied over it. Once
        // SavePath is spoiled, a score of 55 can only come from the backup.
        File.Copy(temp.Folders.SavePath, temp.Folders.BackupPath, overwrite: true);
        var good = File.ReadAllBytes(temp.Folders.SavePath);
        var bad = spoil(good);
        File.WriteAllBytes(temp.Folders.SavePath, bad);
        CapturedLog.Install();

        var loaded = await DataLibrary.Load(temp.Folders);

        // Assert.True takes a message, which puts the kind of damage into the failure text.
        Assert.True(55 == loaded.LevelMetadata["lvl"].Difficulties[0].stats.dxScore, damage);
        var aside = Assert.Single(Directory.GetFiles(temp.Folders.DataFolder, "cache.unreadable-*"));
        // The file set aside must be the damaged one byte for byte, so nothing in it is lost.
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.Contains(CapturedLog.Mentioning(temp.Folders.SavePath), l => l.Level == Rondo.Core.LogLevel.Error);
    }

    [Fact]
    public async Task WithoutABackupADamagedCacheStartsEmptyAndIsRebuilt()
    {
        using var temp = new TempLibrary();
        await Recorded(temp, 55);
        // With no backup to fall back on, the load has to start from nothing.
        File.Delete(temp.Folders.BackupPath);
        File.WriteAllBytes(temp.Folders.SavePath, [1, 2, 3]);
        CapturedLog.Install();

        var loaded = await DataLibrary.Load(temp.Folders);

        Assert.Empty(loaded.LevelMetadata);
        // The level folder is still on disk but not in the empty library; this is what calls for
        // the refresh below.
        Assert.False(loaded.IsSynchronized());
        Assert.Single(Directory.GetFiles(temp.Folders.DataFolder, "cache.unreadable-*"));
        await loaded.UpdateAll(null, CancellationToken.None);
        Assert.Single(loaded.LevelMetadata);
        // The unreadable file is still there after the rebuilt cache was saved.
        Assert.Single(Directory.GetFiles(temp.Folders.DataFolder, "cache.unreadable-*"));
    }

    [Fact]
    public async Task AnEmptyCacheBesideARecordedBackupLoadsTheBackupWithAWarning()
    {
        using var temp = new TempLibrary();
        var library = await Recorded(temp, 55);
        // The second save moves the cache with the score into the backup; until then the backup is
        // the earlier one without it.
        library.SaveCache();
        File.WriteAllBytes(temp.Folders.SavePath, []);

        var loaded = await DataLibrary.Load(temp.Folders);

        Assert.Equal(55, loaded.LevelMetadata["lvl"].Difficulties[0].stats.dxScore);
        // An empty cache beside a usable backup is reported as a warning, whereas a damaged one is
        // logged as an error.
        Assert.Contains(CapturedLog.Mentioning(temp.Folders.BackupPath), l => l.Level == Rondo.Core.LogLevel.Warning);

        // The empty file does not become the backup: after the next save a junk cache still keeps the records.
        loaded.SaveCache();
        File.WriteAllBytes(temp.Folders.SavePath, Encoding.ASCII.GetBytes("junk"));
        Assert.Equal(55, (await DataLibrary.Load(temp.Folders)).LevelMetadata["lvl"].Difficulties[0].stats.dxScore);
    }

    [Theory]
    [InlineData("damaged", 55)]
    [InlineData("empty", 55)]
    public async Task EverySaveKeepsTheRecordsOfTheOneBefore(string damage, int expected)
    {
        using var temp = new TempLibrary();
        var library = await Recorded(temp, 55);
        // Any later save (a play of another level, a refresh) keeps the recorded cache as the backup.
        library.SaveCache();
        // Neither content can yield a record, so the expected score has to be read from the
        // backup.
        File.WriteAllBytes(temp.Folders.SavePath, damage == "empty" ? [] : [0x07, 0xFF, 0x00, 0x42]);

        var loaded = await DataLibrary.Load(temp.Folders);

        Assert.Equal(expected, loaded.LevelMetadata["lvl"].Difficulties[0].stats.dxScore);
    }

    /// <summary>
    /// Covers climbing out directly, climbing out through a child folder and absolute paths, for
    /// the level folder itself as well as for the files named inside a record.
    /// </summary>
    [Theory]
    [InlineData("path", "../outside")]
    [InlineData("path", "..")]
    [InlineData("path", "/etc")]
    [InlineData("path", "a/../../b")]
    [InlineData("data", "../../secret.txt")]
    [InlineData("music", "/etc/hostname")]
    public async Task ACacheRecordWithAPathOutsideItsFolderIsSkippedWithAnError(string member, string value)
    {
        using var temp = new TempLibrary();
        temp.AddLevelFolder("good", TempLibrary.Container(("title", "G"), ("inote_1", "1")));
        temp.AddLevelFolder("edited", TempLibrary.Container(("title", "E"), ("inote_1", "1")));
        await temp.Library.UpdateAll(null, CancellationToken.None);
        temp.Library.LevelMetadata["good"].Difficulties[0].stats.dxScore = 9;
        // The random part lets the log search below match only this test's record. The key also
        // differs from the folder name, so the refreshed entry "edited" can be told from the
        // skipped one.
        var key = "edited-" + Guid.NewGuid().ToString("N")[..8];
        // With two dollar signs only double braces are filled in, so single braces stay JSON. For
        // "music" this gives {"path":"edited","music":"/etc/hostname"}.
        var edited = member == "path" ? $$"""{"path":"{{value}}"}""" : $$"""{"path":"edited","{{member}}":"{{value}}"}""";
        var good = """{"path":"good","difficulties":[{"id":1,"stats":{"dxScore":9}}]}""";
        // The hash is taken after both folders were refreshed, so IsSynchronized returns false
        // below because of the skipped record and not because of an outdated hash.
        File.WriteAllBytes(temp.Folders.SavePath,
            Deflate($$$"""{"version":3,"cache_hash":"{{{temp.Library.CacheHash}}}","level_metadata":{"good":{{{good}}},"{{{key}}}":{{{edited}}}}}"""));

        var loaded = await DataLibrary.Load(temp.Folders);

        // One bad record must not cost the others: the good level stays and keeps its score.
        Assert.Equal(["good"], loaded.LevelMetadata.Keys);
        Assert.Equal(9, loaded.LevelMetadata["good"].Difficulties[0].stats.dxScore);
        Assert.Contains(CapturedLog.Mentioning(key), l => l.Level == Rondo.Core.LogLevel.Error);
        // The skipped record's folder is found again by the refresh the start-up check now asks for.
        Assert.False(loaded.IsSynchronized());
        await loaded.UpdateAll(null, CancellationToken.None);
        Assert.Equal(["edited", "good"], loaded.LevelMetadata.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public async Task LoadFromDiskPublishesTheInstance()
    {
        using var temp = new TempLibrary();
        try
        {
            var loaded = await DataLibrary.LoadFromDisk(temp.Folders);
            Assert.Same(loaded, DataLibrary.Instance);
            Assert.True(DataLibrary.IsLoaded);
            // Records made without an owner find their folders through the loaded library.
            Assert.Equal(Path.Combine(temp.Folders.LevelsDirectory, "x"), Level.FromRelativePath("x").GetFullPath());
        }
        finally
        {
            // The instance is static; left in place, it would tie later tests to this test's
            // temporary folder.
            DataLibrary.SetInstance(null);
        }
    }
}
