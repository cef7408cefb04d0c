/*
 * Checks how a chart file is split into keyed entries, both by lookup, which scans forward only as
 * far as it must, and by Enumerate, which walks the whole file. Open writes the given bytes to a
 * new file in a temporary folder and loads it through SimaiFile.FromPath, so the path from disk is
 * tested too. Value turns a lookup into a string, or null when the key is absent.
 */
using System.Text;
using Rondo.Core.Chart;

namespace Rondo.Core.Tests.Chart;

public sealed class SimaiFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each test gets its own folder and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("rondo-simaifile-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void LookupScansOnlyUpToTheWantedEntry()
    {
        using var file = Open("&title=A\r\n&inote_5=1,2,E\r\n");

        Assert.Equal("A\r\n", Value(file, "title"));
        Assert.False(file.FullyScannedFile);
        // The first entry is 10 bytes long, line ending included, so the scan rests on the & of
        // the next one.
        Assert.Equal(10, file.NextUnreadByteIndex);
        Assert.Equal("1,2,E\r\n", Value(file, "inote_5"));
        Assert.True(file.FullyScannedFile);
    }

    [Theory]
    [InlineData("&a=x&b=y", "a", "x&b=y")]
    [InlineData("&a=x&b=y", "b", null)]
    [InlineData("&a=1=2", "a", "1=2")]
    [InlineData("&a\n&b=2", "a", null)]
    [InlineData("&a\n&b=2", "b", "2")]
    [InlineData("junk\n&a=1", "a", "1")]
    [InlineData("junk=1\n&a=2", "junk", null)]
    [InlineData("& title=x", " title", "x")]
    [InlineData("& title=x", "title", null)]
    [InlineData("&a=1\r&b=2", "b", "2")]
    [InlineData("&a=\n&b=2", "a", "\n")]
    [InlineData("&=v", "", "v")]
    public void EntryRules(string text, string key, string? expected)
    {
        // An & opens an entry only at the start of a line, and a lone \r ends a line too. The
        // first = splits key from value, the key keeps its spaces, and the value keeps its line
        // ending. A line without = is no entry and does not swallow the one after it.
        using var file = Open(text);
        Assert.Equal(expected, Value(file, key));
    }

    [Fact]
    public void ByteOrderMarkDoesNotHideTheFirstEntry()
    {
        using var file = Open([0xEF, 0xBB, 0xBF, .. "&a=1"u8]);
        Assert.Equal("1", Value(file, "a"));
    }

    [Fact]
    public void ZeroByteEndsTheData()
    {
        using var file = Open([.. "&a=1\n"u8, 0, .. "\n&b=2"u8]);

        Assert.Equal("1\n", Value(file, "a"));
        Assert.Null(Value(file, "b"));
        Assert.False(file.FullyScannedFile);
        // Asked twice, because the first failed lookup must not move the scan past the zero byte
        // and let the second one find the entry.
        Assert.Null(Value(file, "b"));
    }

    [Fact]
    public void LaterDuplicateReplacesTheEarlierOnceScanned()
    {
        using var file = Open("&k=1\n&x=2\n&k=3");

        Assert.Equal("1\n", Value(file, "k"));
        // Looking for a key that does not exist forces the scan to the end, and only then has the
        // second k replaced the first.
        Assert.Null(Value(file, "absent"));
        Assert.True(file.FullyScannedFile);
        Assert.Equal("3", Value(file, "k"));
    }

    [Fact]
    public void EnumerateWalksEveryEntryInOrderWithoutTheMap()
    {
        using var file = Open("pre\n&a=1\n&b\n&c=x=y\r\n& d=&e\n&c=2");
        var seen = new List<(string, string)>();
        file.Enumerate((key, value) => seen.Add((key, Encoding.UTF8.GetString(value))));

        // Both entries named c appear, since duplicates are merged only by the lookup; the lines
        // without & or without = are left out.
        Assert.Equal([("a", "1\n"), ("c", "x=y\r\n"), (" d", "&e\n"), ("c", "2")], seen);
        // The walk leaves the position of the lookup scan where it was.
        Assert.Equal(0, file.NextUnreadByteIndex);
    }

    [Fact]
    public void TextValuesAreDecodedAsUtf8WithReplacement()
    {
        using var file = Open([.. "&title="u8, .. Encoding.UTF8.GetBytes("星"), 0xFF, .. "\n"u8]);
        Assert.True(file.TryGetValue("title", out var text));
        Assert.Equal("星\uFFFD\n", text);
        Assert.False(file.TryGetValue("artist", out text));
        // A missing key gives an empty string and not null, so the return value is what tells it
        // from an empty entry.
        Assert.Equal(string.Empty, text);
    }

    [Fact]
    public void HashOfBytesAndOfText()
    {
        Assert.Equal(0x1A47E90Bu, SimaiFile.ComputeHash("abc"u8));
        Assert.Equal(0x1A47E90Bu, SimaiFile.ComputeHash("abc".AsSpan()));
        // Text is hashed byte by byte, the low byte of each character first, and zero bytes are
        // skipped. That is why plain ASCII hashes the same as text and as bytes, and why U+661F
        // equals the bytes 1F 66.
        Assert.Equal(SimaiFile.ComputeHash("abc".AsSpan()), SimaiFile.ComputeHash("a\0bc".AsSpan()));
        Assert.Equal(SimaiFile.ComputeHash([0xE9]), SimaiFile.ComputeHash("é".AsSpan()));
        Assert.Equal(SimaiFile.ComputeHash([0x1F, 0x66]), SimaiFile.ComputeHash("\u661F".AsSpan()));
    }

    [Fact]
    public void EmptyFileIsAContainerWithoutEntries()
    {
        using var file = Open([]);
        Assert.True(file.FullyScannedFile);
        Assert.Null(Value(file, "title"));
        var count = 0;
        file.Enumerate((_, _) => count++);
        Assert.Equal(0, count);
    }

    /// <summary>
    /// The reader's span still holds all three bytes of the mark.
    /// </summary>
    [Fact]
    public void LoneByteOrderMarkIsKept()
    {
        using var file = Open([0xEF, 0xBB, 0xBF]);
        Assert.Equal(3, file.simaiFileReader.GetSpan().Length);
    }

    [Fact]
    public void MissingFileAndDirectoryFailWithThePlatformsError()
    {
        Assert.Throws<FileNotFoundException>(() => SimaiFile.FromPath(Path.Combine(_folder, "missing.txt")));
        Assert.Throws<DirectoryNotFoundException>(() => SimaiFile.FromPath(Path.Combine(_folder, "no", "maidata.txt")));
        // Opening a folder as a file may fail with either type, so both are accepted.
        var error = Record.Exception(() => SimaiFile.FromPath(_folder));
        Assert.True(error is IOException or UnauthorizedAccessException, error?.GetType().Name);
    }

    private SimaiFile Open(string text) => Open(Encoding.UTF8.GetBytes(text));

    private SimaiFile Open(byte[] bytes)
    {
        var path = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllBytes(path, bytes);
        return SimaiFile.FromPath(path);
    }

    /// <summary>
    /// Null means that there is no such entry, which keeps it apart from an entry with an empty
    /// value.
    /// </summary>
    private static string? Value(SimaiFile file, string key) =>
        file.TryGetValueSpan(key, out var span) ? Encoding.UTF8.GetString(span) : null;
}
