using System.Text;

namespace Rondo.ChartTool.Tests;

public sealed class ChartReportTests : IDisposable
{
    // The file line and the carets are printed after "  " and the line number in six columns, then " | ".
    private const int CaretsStart = 11;

    private readonly string _folder = Directory.CreateTempSubdirectory("rondo-chart-tool-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void ReadableChartsShowLevelCountsTemposAndFinish()
    {
        var (ok, text) = Report("&title=T\n&artist=A\n&lv_2=3\n&inote_2=(120){4}1,2/C1,3h[4:1],4b-6b[8:1]/7-3[8:1],E\n");

        Assert.True(ok);
        Assert.Contains("title   T", text);
        Assert.Contains("artist  A", text);
        Assert.Contains("Basic (inote_2), level 3", text);
        // A break star with a break slide counts twice as a break; a star counts as a tap.
        Assert.Contains("notes   8 in all: tap 3, touch 1, hold 1, slide 1, break 2", text);
        Assert.Contains("0.000 s  120 bpm, {4}", text);
        Assert.Contains("finish  2.000 s (0:02)", text);
    }

    // File line and column (a column per character, counted from the start of the file line), the
    // sentence, the file line and carets under the bytes at fault. The reader's own column would be
    // 15 for the 9 of the first case, as it counts re-read bytes from the start of the chart text.
    [Theory]
    [InlineData("&title=T\n&inote_5=(120){4}1,2,9,4,\n", "line 2, column 22: Expected a note (1 to 8, A to E), a separator (\",\", \"/\" or a backtick), a tempo as in (120), a subdivision as in {4} or the end mark E; found \"9\".", "2 | &inote_5=(120){4}1,2,9,4,", "                     ^")]
    [InlineData("&inote_1=(120)\n1,\n2,x\n", "line 3, column 3: Expected a note (1 to 8, A to E), a separator (\",\", \"/\" or a backtick), a tempo as in (120), a subdivision as in {4} or the end mark E; found \"x\".", "3 | 2,x", "  ^")]
    [InlineData("&inote_1=(120)\r\n1,| 3:17\r\n", "line 2, column 6: Expected a note (1 to 8, A to E), a separator (\",\", \"/\" or a backtick), a tempo as in (120), a subdivision as in {4} or the end mark E; found \":\".", "2 | 1,| 3:17", "     ^")]
    [InlineData("&inote_1=(12a)1,\n", "line 1, column 11: Expected a tempo in beats per minute, as in (120); found \"12a\".", "1 | &inote_1=(12a)1,", "          ^^^")]
    // Wide characters widen the indent and the carets, and tabs stay tabs, so that the carets line up in a terminal
    // (a bracket with three '#' and a ':' is read without its numbers, so the star can stand before the fault).
    [InlineData("&inote_1=\n1-5[\u661f\t###:]9,\n", "line 2, column 12: Expected a note (1 to 8, A to E), a separator (\",\", \"/\" or a backtick), a tempo as in (120), a subdivision as in {4} or the end mark E; found \"9\".", "2 | 1-5[\u661f\t###:]9,", "      \t     ^")]
    [InlineData("&inote_1=\n1-5[\u661f\t#8:1]\n", "line 2, column 5: Expected numbers in the slide's length, written as [8:1], [150#8:1], [150#2] or [0.5##2]; found \"\u661f\t\".", "2 | 1-5[\u661f\t#8:1]", "    ^^^")]
    public void FailingChartShowsTheFilePositionTheReasonAndCaretsUnderTheFault(string file, string error, string line, string carets)
    {
        var (ok, text) = Report(file);

        Assert.False(ok);
        var lines = text.Split('\n');
        var at = Array.FindIndex(lines, l => l == "  error   " + error);
        Assert.True(at >= 0, text);
        Assert.Equal(line, lines[at + 1].TrimStart());
        Assert.Equal(carets, lines[at + 2][CaretsStart..]);
    }

    // The chart ends inside a construct: the error stands where it ends, the carets where the construct was opened.
    [Theory]
    [InlineData("&title=T\n&inote_5=(120){4}\n1,2,\n3,4,\n1h[4:\n", "line 6, column 1: Expected \"]\" to close the note's length; found the end of the chart.", "the \"[\" was opened at line 5, column 3:", "5 | 1h[4:", "  ^")]
    [InlineData("&inote_3=1,\n(120\n&lv_3=4\n", "line 3, column 1: Expected \")\" to close the tempo; found the end of the chart.", "the tempo's \"(\" was opened at line 2, column 1:", "2 | (120", "^")]
    [InlineData("&inote_4=1-", "line 1, column 12: Expected a slide vertex (a button 1 to 8 or a sensor A to E); found the end of the chart.", "the slide began at line 1, column 11:", "1 | &inote_4=1-", "          ^")]
    public void ChartEndingInsideAConstructShowsWhereItWasOpened(string file, string error, string opened, string line, string carets)
    {
        var (ok, text) = Report(file);

        Assert.False(ok);
        var lines = text.Split('\n');
        var at = Array.FindIndex(lines, l => l == "  error   " + error);
        Assert.True(at >= 0, text);
        Assert.Equal("          " + opened, lines[at + 1]);
        Assert.Equal(line, lines[at + 2].TrimStart());
        Assert.Equal(carets, lines[at + 3][CaretsStart..]);
    }

    [Fact]
    public void FileInUtf16IsNamed()
    {
        var (ok, text) = Report([.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes("&inote_5=1,\n")]);
        Assert.False(ok);
        Assert.Contains("error   the file is UTF-16 (little-endian) text, which cannot be read; save it as UTF-8", text);
    }

    [Fact]
    public void ZeroByteThatEndsTheTextIsAWarning()
    {
        var (ok, text) = Report([.. "&inote_5=1,\n&lv_5=3"u8, 0, .. "\n&inote_6=2,\n"u8]);
        Assert.True(ok);
        Assert.Contains("warning a zero byte at line 2, column 8 ends the file's text; nothing after it is read", text);
        Assert.DoesNotContain("inote_6", text);
    }

    /// <summary>
    /// Every real chart that fails: the printed file line and column name the character under the
    /// caret, and it is the character the chart error is about (checked by hand: a full stop at the
    /// top level in two files, the colon of an author's note after a single bar in the others).
    /// </summary>
    [RealChartsFact]
    public void RealChartErrorsPointAtTheCharacterAtFault()
    {
        var errors = 0;
        foreach (var level in TestPaths.RealChartLevels())
        {
            var path = Path.Combine(level, "maidata.txt");
            var output = new StringWriter { NewLine = "\n" };
            new ChartReport(output, allTempos: false).Write(path);
            var printed = output.ToString().Split('\n');
            var fileLines = File.ReadAllText(path).Split('\n').Select(l => l.TrimEnd('\r', ' ')).ToArray();
            for (var i = 0; i < printed.Length; i++)
            {
                var match = System.Text.RegularExpressions.Regex.Match(printed[i], @"^  error   line (\d+), column (\d+): .*found ""(.)""\.$");
                if (!match.Success)
                {
                    continue;
                }

                errors++;
                var (line, column, found) = (int.Parse(match.Groups[1].Value), int.Parse(match.Groups[2].Value), match.Groups[3].Value);
                var fileLine = fileLines[line - 1].TrimStart('\uFEFF');
                Assert.Equal(found, fileLine[column - 1].ToString());
                Assert.Contains(found, new[] { ".", ":" });
                Assert.Equal($"  {line,6} | {fileLine}", printed[i + 1]);
                Assert.Equal(column - 1, printed[i + 2].IndexOf('^') - CaretsStart);
            }
        }

        Assert.Equal(11, errors);
    }

    [Fact]
    public void FileWithoutChartsFails()
    {
        var (ok, text) = Report("&title=T\n");
        Assert.False(ok);
        Assert.Contains("no charts", text);
    }

    [Fact]
    public void SampleLevelReadsCleanly()
    {
        var output = new StringWriter();
        Assert.True(new ChartReport(output, allTempos: false).Write(Path.Combine(TestPaths.RepositoryRoot, "samples", "levels", "note-tour", "maidata.txt")), output.ToString());
    }

    private (bool Ok, string Text) Report(string file) => Report(Encoding.UTF8.GetBytes(file));

    private (bool Ok, string Text) Report(byte[] file)
    {
        var path = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllBytes(path, file);
        var output = new StringWriter { NewLine = "\n" };
        var ok = new ChartReport(output, allTempos: false).Write(path);
        return (ok, output.ToString());
    }
}
