using System.Text;

namespace Rondo.ChartTool.Tests;

public sealed class ChartReportTests : IDisposable
{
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

    [Theory]
    // The key's own line: the column counts from the start of the chart text, after "&inote_1=".
    [InlineData("&title=T\n&inote_1=1,9,\n", "UndefinedNotationException at line 2, column 4 (chart line 0)", "&inote_1=1,9,", "            ")]
    // A later line: the file line is the key's line plus the error's line.
    [InlineData("&inote_1=(120)\n1,\n2,x\n", "UndefinedNotationException at line 3, column 4 (chart line 2)", "2,x", "   ")]
    // Wide characters widen the indent and tabs stay tabs, so that the caret lines up in a terminal.
    [InlineData("&inote_1=\n1-5[\u661f\t#8:1]\n", "TypeMismatchException at line 2, column 13 (chart line 1)", "1-5[\u661f\t#8:1]", "      \t    ")]
    public void FailingChartShowsTheFileLineAndACaretUnderTheColumn(string file, string where, string line, string indent)
    {
        var (ok, text) = Report(file);

        Assert.False(ok);
        var lines = text.Split('\n');
        var error = Array.FindIndex(lines, l => l == "  error   " + where);
        Assert.True(error >= 0, text);
        Assert.Equal("| " + line, lines[error + 1][9..]);
        Assert.Equal("| " + indent + "^", lines[error + 2][9..]);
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
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Rondo.slnx")))
        {
            root = root.Parent;
        }

        Assert.NotNull(root);
        var output = new StringWriter();
        Assert.True(new ChartReport(output, allTempos: false).Write(Path.Combine(root.FullName, "samples", "levels", "note-tour", "maidata.txt")), output.ToString());
    }

    private (bool Ok, string Text) Report(string file)
    {
        var path = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes(file));
        var output = new StringWriter { NewLine = "\n" };
        var ok = new ChartReport(output, allTempos: false).Write(path);
        return (ok, output.ToString());
    }
}
