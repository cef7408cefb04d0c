/*
 * Checks how JsonSavable saves and loads, with Notebook as the document and a new temporary folder
 * for each test. Plain saves write JSON text and are checked by reading the file; encoded saves
 * are read back through Load, which passes both paths and Notebook.Parse to LoadEncoded. An
 * encoded save keeps the previous file as the backup, and loading falls back to that backup when
 * the main file is absent, empty or unreadable. Content and Encoded build the bytes that the load
 * cases start from.
 */
using System.Collections.Concurrent;
using System.IO.Compression;
using System.Text;
using System.Text.Json;
using Rondo.Core.Settings;

namespace Rondo.Core.Tests.Settings;

public class SavedDocumentTests
{
    // The log lines these tests look for go to the capture only once it is installed.
    public SavedDocumentTests() => CapturedLog.Install();

    /// <summary>
    /// The four cases cover each mix of existing files. Even with both present, the folder must end
    /// up with "notes" alone, so a plain save also removes an old backup.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void APlainSaveLeavesOnlyTheNewFile(bool fileBefore, bool backupBefore)
    {
        using var folder = new TempFolder();
        if (fileBefore)
            File.WriteAllText(folder.File("notes"), "old");
        if (backupBefore)
            File.WriteAllText(folder.File("notes.backup"), "older");
        var notebook = new Notebook { Folder = folder.Path, Title = "new" };

        notebook.SaveInternal();

        Assert.Equal(["notes"], folder.Entries());
        Assert.Contains("new", File.ReadAllText(folder.File("notes")));
    }

    // file before, backup before → what the backup holds after an encoded save (null: no backup)
    [Theory]
    [InlineData(null, null, null)]
    [InlineData(null, "older", "older")]
    [InlineData("old", null, "old")]
    [InlineData("old", "older", "old")]
    [InlineData("", "older", "older")]
    [InlineData("", null, null)]
    public void AnEncodedSaveKeepsTheLastGoodFileAsTheBackup(string? fileBefore, string? backupBefore, string? backupAfter)
    {
        using var folder = new TempFolder();
        if (fileBefore is not null)
            File.WriteAllText(folder.File("notes"), fileBefore);
        if (backupBefore is not null)
            File.WriteAllText(folder.File("notes.backup"), backupBefore);
        var notebook = new Notebook { Folder = folder.Path, Title = "new" };

        notebook.SaveEncodedInternal();

        Assert.Equal("new", Load(folder).Document!.Title);
        // Null means that no backup may exist at all. An empty file never becomes the backup: with
        // "" and "older" before the save, "older" stays, and with "" and no backup, none is made.
        if (backupAfter is null)
            Assert.Equal(["notes"], folder.Entries());
        else
            Assert.Equal(backupAfter, File.ReadAllText(folder.File("notes.backup")));
    }

    [Fact]
    public void AfterTwoEncodedSavesOneDamagedFileLosesNothing()
    {
        using var folder = new TempFolder();
        new Notebook { Folder = folder.Path, Title = "first" }.SaveEncodedInternal();
        // This save turns the "first" file into the backup, so damaging "notes" afterwards costs
        // only "second".
        new Notebook { Folder = folder.Path, Title = "second" }.SaveEncodedInternal();
        File.WriteAllBytes(folder.File("notes"), [0x07, 0xFF, 0x00]);

        var load = Load(folder);

        Assert.Equal(DocumentOrigin.BackupFile, load.Origin);
        Assert.Equal("first", load.Document!.Title);
    }

    [Fact]
    public void APlainSaveIsUtf8JsonWithoutByteOrderMark()
    {
        using var folder = new TempFolder();
        new Notebook { Folder = folder.Path, Title = "ü" }.SaveInternal();

        var bytes = File.ReadAllBytes(folder.File("notes"));
        Assert.Equal("""{"title":"\u00FC","pages":{}}""", Encoding.UTF8.GetString(bytes));
        // 0xEF is the first byte of the UTF-8 byte order mark.
        Assert.NotEqual(0xEF, bytes[0]);
    }

    [Fact]
    public void AFailedSaveKeepsThePreviousFile()
    {
        using var folder = new TempFolder();
        new Notebook { Folder = folder.Path, Title = "kept" }.SaveInternal();
        var broken = new BrokenNotebook { Folder = folder.Path };

        // The exception from the Fails getter must reach the caller as it is, since Throws accepts
        // the exact type only.
        Assert.Throws<InvalidOperationException>(broken.SaveInternal);

        // A failed save may leave neither a half-written extra file nor a backup behind.
        Assert.Equal(["notes"], folder.Entries());
        Assert.Contains("kept", File.ReadAllText(folder.File("notes")));
    }

    /// <summary>
    /// An empty backup counts as no backup, so null with "" is Missing and not Empty. Each
    /// unreadable file is kept aside on its own: two "#garbage" files give 2, while "#garbage" with
    /// a good backup gives 1.
    /// </summary>
    public static TheoryData<string?, string?, DocumentOrigin, string?, int> LoadCases => new()
    {
        // file, backup → origin, title read, files kept aside
        { null, null, DocumentOrigin.Missing, null, 0 },
        { "", null, DocumentOrigin.Empty, null, 0 },
        { "good", null, DocumentOrigin.SaveFile, "good", 0 },
        { "good", "other", DocumentOrigin.SaveFile, "good", 0 },
        { null, "other", DocumentOrigin.BackupFile, "other", 0 },
        { "", "other", DocumentOrigin.BackupFile, "other", 0 },
        { "#garbage", "other", DocumentOrigin.BackupFile, "other", 1 },
        { "#garbage", null, DocumentOrigin.Unreadable, null, 1 },
        { "#garbage", "#garbage", DocumentOrigin.Unreadable, null, 2 },
        { "#truncated", null, DocumentOrigin.Unreadable, null, 1 },
        { null, "", DocumentOrigin.Missing, null, 0 },
    };

    [Theory]
    [MemberData(nameof(LoadCases))]
    public void LoadingFallsBackToTheBackupAndKeepsUnreadableFiles(
        string? file, string? backup, DocumentOrigin origin, string? title, int keptAside)
    {
        using var folder = new TempFolder();
        // Holds the bytes as written, because loading may rename the files; the later check
        // therefore searches by content and not by name.
        var originals = new Dictionary<string, byte[]>();
        foreach (var (name, content) in new[] { ("notes", file), ("notes.backup", backup) })
        {
            if (content is null)
                continue;
            var bytes = Content(content);
            File.WriteAllBytes(folder.File(name), bytes);
            originals[name] = bytes;
        }

        var load = Load(folder);

        Assert.Equal(origin, load.Origin);
        Assert.Equal(title, load.Document?.Title);
        Assert.Equal(keptAside, load.KeptAside.Count);
        // Whatever was not loaded is still on disk, byte for byte.
        var onDisk = folder.Entries().Select(name => File.ReadAllBytes(folder.File(name))).ToList();
        foreach (var bytes in originals.Values)
            Assert.Contains(onDisk, kept => kept.AsSpan().SequenceEqual(bytes));
        // Each file kept aside must be named in an Error line, while falling back to the backup is
        // only a Warning.
        foreach (var aside in load.KeptAside)
            Assert.Contains(CapturedLog.Mentioning(aside), line => line.Level == LogLevel.Error);
        if (origin == DocumentOrigin.BackupFile)
            Assert.Contains(CapturedLog.Mentioning(folder.File("notes.backup")), line => line.Level == LogLevel.Warning);
    }

    [Fact]
    public void AFolderInPlaceOfTheFileIsMovedAsideWithItsContent()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("notes"));
        File.WriteAllText(Path.Combine(folder.File("notes"), "inside"), "x");

        var load = Load(folder);
        // This save can succeed only if the load has freed the name "notes", which a folder was
        // holding.
        new Notebook { Folder = folder.Path, Title = "fresh" }.SaveEncodedInternal();

        Assert.Equal(DocumentOrigin.Unreadable, load.Origin);
        // Single returns the one path kept aside. Finding "inside" below it shows that the folder
        // was moved whole and not emptied or replaced.
        Assert.True(File.Exists(Path.Combine(Assert.Single(load.KeptAside), "inside")));
        Assert.Equal("fresh", Load(folder).Document!.Title);
    }

    [Fact]
    public void TheLevelTableIsAPlainObject()
    {
        var options = JsonSerializerOptions.Default;
        var empty = new Notebook { Pages = new ConcurrentDictionary<string, int>() };
        Assert.Equal("""{"title":null,"pages":{}}""", JsonSerializer.Serialize(empty, options));
        Assert.Empty(JsonSerializer.Deserialize<Notebook>("""{"pages":{}}""")!.Pages!);
        // A JSON null is read as an empty table, yet a null table is written as null, as the last
        // assertion shows. Null therefore does not survive a round trip.
        Assert.Empty(JsonSerializer.Deserialize<Notebook>("""{"pages":null}""")!.Pages!);

        var read = JsonSerializer.Deserialize<Notebook>("""{"pages":{"a":1,"b":2}}""")!;
        // Compared as dictionaries, because a ConcurrentDictionary promises no order for its
        // entries.
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, read.Pages!.ToDictionary());
        Assert.Equal("""{"title":null,"pages":null}""", JsonSerializer.Serialize(new Notebook { Pages = null }, options));
    }

    /// <summary>
    /// Loading can change the folder, since unreadable files are moved aside. A second call on the
    /// same folder may therefore give another origin than the first.
    /// </summary>
    private static DocumentLoad<Notebook> Load(TempFolder folder) =>
        JsonSavable.LoadEncoded(folder.File("notes"), folder.File("notes.backup"), Notebook.Parse);

    /// <summary>"#garbage" is bytes that are neither form; "#truncated" a cut-off encoded file; else an encoded title.</summary>
    private static byte[] Content(string content)
    {
        switch (content)
        {
            case "":
                return [];
            case "#garbage":
                return [0x07, 0xFF, 0x00, 0x42, 0x13];
            case "#truncated":
                // Dropping the last 8 bytes leaves a file that begins as an encoded document but
                // ends too early.
                return Encoded("""{"title":"a long enough title to be cut off","pages":{"x":1}}""")[..^8];
            default:
                // The title goes in unescaped, so "good" becomes {"title":"good"}; a case with a
                // quote or backslash would give broken JSON.
                return Encoded($$"""{"title":"{{content}}"}""");
        }
    }

    /// <summary>
    /// ToArray also works on a closed MemoryStream, so the result does not depend on whether Encode
    /// closes it.
    /// </summary>
    private static byte[] Encoded(string json)
    {
        var encoded = new MemoryStream();
        CorvaneEncrypt.Encode(json, encoded);
        return encoded.ToArray();
    }

    private sealed class BrokenNotebook : JsonSavable
    {
        public string Folder { get; set; } = "";

        /// <summary>
        /// Public so that the serializer reads it; the throw then comes in the middle of writing
        /// the document.
        /// </summary>
        public int Fails => throw new InvalidOperationException("cannot serialize");

        protected override JsonSerializerOptions JsonSerializer => JsonSerializerOptions.Default;

        protected override string SaveFilePath => Path.Combine(Folder, "notes");

        protected override string BackupFilePath => Path.Combine(Folder, "notes.backup");
    }
}
