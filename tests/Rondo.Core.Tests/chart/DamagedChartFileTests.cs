using System.Text;
using Rondo.Core.Chart;

namespace Rondo.Core.Tests.Chart;

/// <summary>
/// A level's chart file damaged after it was installed: every damage ends as a chart error that
/// says what is wrong, or as a chart that reads; never as an empty chart standing in for a lost one.
/// </summary>
public sealed class DamagedChartFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("rondo-damaged-chart-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    public static TheoryData<string, string> Encodings => new()
    {
        { "utf-16", "UTF-16 (little-endian)" },
        { "utf-16BE", "UTF-16 (big-endian)" },
        { "utf-32", "UTF-32 (little-endian)" },
        { "utf-32BE", "UTF-32 (big-endian)" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void ChartFileInAnotherEncodingIsAnErrorNamingIt(string encoding, string name)
    {
        var text = Encoding.GetEncoding(encoding);
        using var file = Open([.. text.GetPreamble(), .. text.GetBytes("&title=T\n&inote_5=(120){4}1,2,3,4,\n")]);

        Assert.Equal(name, file.UnreadableEncoding);
        var error = Assert.Throws<ChartFileException>(() => SimaiConvert.Deserialize(file, "inote_5"));
        Assert.Equal(ChartErrorReason.UnreadableEncoding, error.reason);
        Assert.Equal($"Expected a chart file in UTF-8; found {name} text, which cannot be read. Save the file as UTF-8.", error.Message);
    }

    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF })]
    [InlineData(new byte[0])]
    public void Utf8WithOrWithoutItsMarkReads(byte[] mark)
    {
        using var file = Open([.. mark, .. "&inote_5=(120){4}1,2,3,4,\n"u8]);

        Assert.Null(file.UnreadableEncoding);
        Assert.Equal(4, SimaiConvert.Deserialize(file, "inote_5").noteFrames.Count);
    }

    [Fact]
    public void EmptyFileHasLostItsChart()
    {
        using var file = Open([]);
        var error = Assert.Throws<ChartFileException>(() => SimaiConvert.Deserialize(file, "inote_5"));
        Assert.Equal((ChartErrorReason.MissingChart, "Expected an entry &inote_5= in the chart file; found an empty file."), (error.reason, error.Message));
    }

    [Fact]
    public void ZeroByteThatHidesTheChartIsNamedWithItsPlace()
    {
        using var file = Open([.. "&title=T\n&lv_5=3"u8, 0, .. "\n&inote_5=1,\n"u8]);
        var error = Assert.Throws<ChartFileException>(() => SimaiConvert.Deserialize(file, "inote_5"));
        Assert.Equal(
            "Expected an entry &inote_5= in the chart file; found none before a zero byte at line 2, column 8, which ends the file's text.",
            error.Message);
    }

    [Fact]
    public void FileWithoutTheEntryHasLostItsChart()
    {
        using var file = Open("&title=T\n&inote_4=1,\n");
        var error = Assert.Throws<ChartFileException>(() => SimaiConvert.Deserialize(file, "inote_5"));
        Assert.Equal("Expected an entry &inote_5= in the chart file; found none.", error.Message);
    }

    // Random bytes for a whole file, or in place of a chart text: a chart error with a reason and a
    // sentence, a position inside the text when there is one, or a chart that reads.
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void JunkEndsAsAChartErrorThatSaysWhy(int seed, bool asChartText)
    {
        var random = new Random(seed);
        for (var n = 0; n < 200; n++)
        {
            var junk = new byte[random.Next(1, 4096)];
            random.NextBytes(junk);
            byte[] bytes = asChartText ? [.. "&title=T\n&inote_5="u8, .. junk] : junk;
            using var file = new SimaiFile(new ByteArraySimaiFileReader(bytes));
            try
            {
                SimaiConvert.Deserialize(file, "inote_5");
            }
            catch (SimaiException e)
            {
                Assert.NotEqual(ChartErrorReason.Unknown, e.reason);
                Assert.StartsWith("Expected ", e.Message);
                if (e.offset >= 0)
                {
                    Assert.True(file.TryGetValueSpan("inote_5", out var chart));
                    Assert.InRange(e.offset, 0, chart.Length);
                    Assert.InRange(e.offset + e.length, e.offset, chart.Length);
                }
            }
        }
    }

    [Fact]
    public void ChartTextOfJunkIsAnErrorAtTheFirstJunkByte()
    {
        using var file = Open([.. "&inote_5=(120)1,2,\n3,"u8, 0xC3, 0x28, .. "4,\n"u8]);
        var error = Assert.Throws<UndefinedNotationException>(() => SimaiConvert.Deserialize(file, "inote_5"));
        // The column counts the comma after the 3 twice (read as a modifier, then given back); the offset is exact.
        Assert.Equal((1, 4, 12, 1), (error.line, error.column, error.offset, error.length));
        Assert.EndsWith("found the byte 0xC3.", error.Message);
    }

    [Fact]
    public void FiveMegabytesOfCommasReadAsAChartWithoutNotes()
    {
        using var file = Open([.. "&title=T\n&inote_5=(120)"u8, .. Enumerable.Repeat((byte)',', 5 << 20), .. "\n"u8]);
        var chart = SimaiConvert.Deserialize(file, "inote_5");

        Assert.Empty(chart.noteFrames);
        Assert.Single(chart.tempoChanges);
        // Each step is half a second and exact in a float at these sizes.
        Assert.Equal(0.5f * ((5 << 20) - 1), chart.finishTiming);
    }

    private SimaiFile Open(string text) => Open(Encoding.UTF8.GetBytes(text));

    private SimaiFile Open(byte[] bytes)
    {
        var path = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllBytes(path, bytes);
        return SimaiFile.FromPath(path);
    }
}
