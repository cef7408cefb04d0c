using System.Globalization;
using System.Text;
using Rondo.Core.Chart;
using Rondo.Core.Library;

namespace Rondo.Game.Hub.Transitions;

/// <summary>
/// What the free-play transition shows when a chart cannot be read: where (the chart's key, the level's folder
/// and the error's type), the line with the offending character highlighted, and the text copied for a report.
/// </summary>
/// <param name="Address">"inote_N  in  folder, ErrorType" (rich text).</param>
/// <param name="Message">"Line L  -  the line" (rich text, the line escaped).</param>
/// <param name="Content">The plain report put on the clipboard.</param>
public sealed record ChartErrorReport(string Address, string Message, string Content)
{
    public static readonly ChartErrorReport Empty = new("", "", "");

    /// <summary>
    /// The report of <paramref name="error"/> in <paramref name="chartText"/> (the value of the difficulty's
    /// chart key, or null when the file has none). A line or column outside the text leaves the report empty.
    /// </summary>
    public static ChartErrorReport Build(Difficulty difficulty, string relativePath, string chartFilePath, SimaiException error, string? chartText)
    {
        if (chartText is null)
            return Empty;
        var lines = chartText.Split('\n');
        var l = error.line;
        var c = error.column;
        if (l < 0 || l >= lines.Length)
            return Empty;
        var line = lines[l];
        if (c < 0 || c >= line.Length)
            return Empty;

        var ci = CultureInfo.InvariantCulture;
        var typeName = error.GetType().Name;
        var shown = string.Format(ci, "{0}<color=#FF8888><b>{1}</b></color>{2}",
            RichTextEscape.Escape(line[..c]), RichTextEscape.Escape(line[c].ToString()), RichTextEscape.Escape(line[(c + 1)..]));
        var address = string.Format(ci, "inote_{0}  <color=#513310>in</color>  {1}, {2}", difficulty.ID, RichTextEscape.Escape(relativePath), typeName);
        var message = string.Format(ci, "<color=#CB9038>Line {0}</color>  <color=#63391B>-</color>  {1}", l + 1, shown);

        var b = new StringBuilder();
        b.Append("### File Address \n");
        b.Append(chartFilePath).Append('\n');
        b.Append("### Error Type\n");
        b.Append(typeName).Append('\n');
        b.Append("### Location\n");
        b.Append(ci, $"Line {l + 1}, Column {c + 1}, in inote_{difficulty.ID} ({difficulty.Alias})").Append('\n');
        b.Append("```\n");
        b.Append(line).Append('\n');
        b.Append(' ', c).Append("^```");
        return new ChartErrorReport(address, message, b.ToString());
    }
}
