/*
 * Prints a report on one chart file: title and artist, then for the charts found either note
 * counts, tempos and finish time, or where and why reading failed. Write drives it: FindCharts
 * records each chart as a byte range in the file, that range is cut from the file's span and
 * deserialized, and the result goes to WriteChart or the exception to WriteError. Because the
 * ranges count from the start of the file, WriteError can turn an offset within a chart into a
 * file line and column.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Rondo.Core.Chart;

namespace Rondo.ChartTool;

/// <summary>Writes what one chart file holds, difficulty by difficulty, and where a chart fails.</summary>
internal sealed class ChartReport(TextWriter output, bool allTempos)
{
    /// <summary>
    /// The limit on tempo lines per chart unless allTempos is set; a chart with 15 changes lists 12
    /// and sums up the other 3 in one line.
    /// </summary>
    private const int TemposShown = 12;
    private const string ChartKeyPrefix = "inote_";

    /// <summary>
    /// Indexed by difficulty number minus one, so the order matters: number 5 gives "Master".
    /// </summary>
    private static readonly string[] DefaultNames = ["Easy", "Basic", "Advanced", "Expert", "Master", "Re:Master", "宴"];

    /// <summary>
    /// Offset and Length are in bytes of the whole file. Key is kept as written, since Number alone
    /// cannot tell inote_5 from inote_05.
    /// </summary>
    private readonly record struct ChartEntry(int Number, string Key, int Offset, int Length);

    /// <summary>False when any chart fails to read, or the file has none.</summary>
    public bool Write(string path)
    {
        using var file = SimaiFile.FromPath(path);
        var charts = FindCharts(file, out var duplicates);

        output.WriteLine(path);
        output.WriteLine($"title   {OrNotGiven(Text(file, "title"))}");
        output.WriteLine($"artist  {OrNotGiven(Text(file, "artist"))}");
        foreach (var key in duplicates)
        {
            output.WriteLine($"warning {key} is given more than once; the first one is read");
        }

        if (file.UnreadableEncoding is { } encoding)
        {
            output.WriteLine($"error   the file is {encoding} text, which cannot be read; save it as UTF-8");
            return false;
        }

        var dataEnd = file.DataEnd;
        if (dataEnd >= 0)
        {
            var (line, column) = FilePosition(file.simaiFileReader.GetSpan(), dataEnd);
            output.WriteLine($"warning a zero byte at line {line}, column {column} ends the file's text; nothing after it is read");
        }

        if (charts.Count == 0)
        {
            output.WriteLine("error   no charts (no inote_ entries)");
            return false;
        }

        var allRead = true;
        foreach (var chart in charts)
        {
            output.WriteLine();
            var level = Text(file, "lv_" + chart.Number);
            output.WriteLine($"{Name(file, chart.Number)} ({chart.Key}), level {OrNotGiven(level)}");
            var span = file.simaiFileReader.GetSpan();
            // Only a SimaiException is held here, so one bad chart is reported and the next is
            // still read, while an I/O error goes up to the caller. Deserializing ends before
            // WriteChart prints, so a chart that cannot be read leaves no partial counts.
            try
            {
                WriteChart(SimaiConvert.Deserialize(span.Slice(chart.Offset, chart.Length)));
            }
            catch (SimaiException e)
            {
                allRead = false;
                WriteError(span, chart, e);
            }
        }

        return allRead;
    }

    /// <summary>
    /// Lists the charts by number, whatever their order in the file. The first entry of a key wins
    /// and each repeat goes to duplicates, so a key given three times is warned about twice.
    /// </summary>
    private static List<ChartEntry> FindCharts(SimaiFile file, out List<string> duplicates)
    {
        var charts = new List<ChartEntry>();
        // A lambda cannot capture an out parameter, so repeats are gathered here and handed over
        // at the end.
        var repeated = new List<string>();
        file.Enumerate((key, value) =>
        {
            // NumberStyles.None takes digits alone: inote_5 passes, while inote_, inote_+5 and
            // inote_5a are passed over without a message.
            if (!key.StartsWith(ChartKeyPrefix, StringComparison.Ordinal) ||
                !int.TryParse(key.AsSpan(ChartKeyPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            {
                return;
            }

            if (charts.Exists(c => c.Key == key))
            {
                repeated.Add(key);
                return;
            }

            // This relies on value being a slice of the file's own buffer: the distance between
            // the two first bytes is then its offset in the file. A copied value would give a
            // meaningless number.
            var whole = file.simaiFileReader.GetSpan();
            var offset = (int)Unsafe.ByteOffset(ref MemoryMarshal.GetReference(whole), ref MemoryMarshal.GetReference(value));
            charts.Add(new ChartEntry(number, key, offset, value.Length));
        });
        charts.Sort((a, b) => a.Number.CompareTo(b.Number));
        duplicates = repeated;
        return charts;
    }

    private void WriteChart(SimaiChart chart)
    {
        var counts = NoteCounts.Of(chart);
        output.WriteLine($"  notes   {counts.Total} in all: tap {counts.Tap}, touch {counts.Touch}, hold {counts.Hold}, slide {counts.Slide}, break {counts.Break}");

        var tempos = chart.tempoChanges;
        var shown = allTempos ? tempos.Count : Math.Min(tempos.Count, TemposShown);
        output.WriteLine($"  tempo   {tempos.Count} change{(tempos.Count == 1 ? "" : "s")}");
        for (var i = 0; i < shown; i++)
        {
            var t = tempos[i];
            // A subdivision of 0 is left out; 4 prints as {4}, the doubled braces coming out as
            // text.
            var steps = t.subdivisions == 0 ? "" : $", {{{Number(t.subdivisions)}}}";
            output.WriteLine($"          {Seconds(t.time),10}  {Number(t.tempo)} bpm{steps}");
        }

        if (shown < tempos.Count)
        {
            var bpm = tempos.Select(t => t.tempo).ToList();
            output.WriteLine($"          ... {tempos.Count - shown} more, {Number(bpm.Min())} to {Number(bpm.Max())} bpm (--all-tempos lists them)");
        }

        var finish = TimeSpan.FromSeconds(chart.finishTiming);
        // Minutes are the whole total, so they run past 59, and seconds are cut, not rounded:
        // 3725.9 s shows as 62:05.
        output.WriteLine($"  finish  {Seconds(chart.finishTiming)} ({(int)finish.TotalMinutes}:{finish.Seconds:00})");
    }

    /// <summary>
    /// Where and why a chart fails, in file lines and columns (1-based, a column per character), with
    /// the file line and carets under the bytes at fault. When the chart ends inside a construct, the
    /// caret marks where that construct was opened. The error's own line and column count the chart
    /// text as the reader does (re-read bytes included), so the position comes from its offsets.
    /// </summary>
    private void WriteError(ReadOnlySpan<byte> file, ChartEntry chart, SimaiException e)
    {
        // An offset at or past the chart's length means the text ran out. The error line then
        // gives the chart's end, while the excerpt moves back to where the construct was opened,
        // if that is known.
        var textEnded = e.offset >= chart.Length;
        var (line, column) = FilePosition(file, chart.Offset + Math.Min(Math.Max(e.offset, 0), chart.Length));
        output.WriteLine($"  error   line {line}, column {column}: {e.Message}");

        var at = chart.Offset + Math.Max(e.offset, 0);
        var length = e.length;
        if (textEnded && e.openedAt >= 0)
        {
            at = chart.Offset + e.openedAt;
            length = 1;
            var (openedLine, openedColumn) = FilePosition(file, at);
            output.WriteLine($"          {Opened(e.reason)} at line {openedLine}, column {openedColumn}:");
        }

        var lineStart = file[..at].LastIndexOf((byte)'\n') + 1;
        var rest = file[lineStart..];
        var end = rest.IndexOf((byte)'\n');
        var text = MemoryUtilities.TrimEnd(end < 0 ? rest : rest[..end]);
        // Trimming can leave the line shorter than the place of the fault; the caps then give an
        // empty fault, which Carets shows as one caret after the text. They also cut a fault that
        // runs on into later lines.
        var caretAt = Math.Min(at - lineStart, text.Length);
        var fault = text[caretAt..Math.Min(caretAt + length, text.Length)];
        var number = FilePosition(file, at).Line.ToString(CultureInfo.InvariantCulture);
        output.WriteLine($"  {number,6} | {Encoding.UTF8.GetString(text)}");
        output.WriteLine($"  {"",6} | {Indent(text[..caretAt])}{Carets(fault)}");
    }

    /// <summary>The 1-based file line and column (in characters) of the byte at <paramref name="index"/>.</summary>
    private static (int Line, int Column) FilePosition(ReadOnlySpan<byte> file, int index)
    {
        // For "ab\ncd" and index 4, one newline comes before, so the line is 2; that line starts
        // at 3 and "c" precedes the index, so the column is 2. Counting runes makes a three-byte
        // character one column.
        var before = file[..index];
        var lineStart = before.LastIndexOf((byte)'\n') + 1;
        var column = Encoding.UTF8.GetString(before[lineStart..]).EnumerateRunes().Count() + 1;
        return (before.Count((byte)'\n') + 1, column);
    }

    /// <summary>
    /// Reasons not named here read as a slide, so a new kind of unclosed construct needs its own
    /// case.
    /// </summary>
    private static string Opened(ChartErrorReason reason) => reason switch
    {
        ChartErrorReason.UnclosedTempo => "the tempo's \"(\" was opened",
        ChartErrorReason.UnclosedSubdivision => "the subdivision's \"{\" was opened",
        ChartErrorReason.UnclosedNoteLength or ChartErrorReason.UnclosedSlideLength => "the \"[\" was opened",
        ChartErrorReason.TextEndsInNote => "the note began",
        _ => "the slide began",
    };

    /// <summary>A caret under each character of <paramref name="fault"/>, as wide as it shows; one caret at the end of a line.</summary>
    private static string Carets(ReadOnlySpan<byte> fault)
    {
        if (fault.IsEmpty)
        {
            return "^";
        }

        var carets = new StringBuilder();
        foreach (var rune in Encoding.UTF8.GetString(fault).EnumerateRunes())
        {
            carets.Append(IsWide(rune.Value) ? "^^" : "^");
        }

        return carets.ToString();
    }

    /// <summary>White space as wide as the text, so that the caret lines up in a terminal.</summary>
    private static string Indent(ReadOnlySpan<byte> prefix)
    {
        var indent = new StringBuilder();
        foreach (var rune in Encoding.UTF8.GetString(prefix).EnumerateRunes())
        {
            // A tab is copied because its width depends on the terminal; both lines have margins
            // of equal width, so it ends at the same column in each.
            if (rune.Value == '\t')
            {
                indent.Append('\t');
            }
            else if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
            {
                // These marks sit on the character before them and take no column of their own.
                continue;
            }
            else
            {
                indent.Append(IsWide(rune.Value) ? "  " : " ");
            }
        }

        return indent.ToString();
    }

    /// <summary>
    /// Judges by code point which characters take two terminal columns: '宴' (0x5BB4) does, 'A' and
    /// half-width katakana (from 0xFF61) do not.
    /// </summary>
    private static bool IsWide(int c) =>
        c is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6 or >= 0x20000 and <= 0x3FFFD;

    /// <summary>
    /// A non-blank alias wins over the built-in name. The range check keeps the index inside
    /// DefaultNames, so 8 gives "Difficulty 8".
    /// </summary>
    private static string Name(SimaiFile file, int number)
    {
        var alias = Text(file, "alias_" + number);
        if (alias.Length > 0)
        {
            return alias;
        }

        return number is >= 1 and <= 7 ? DefaultNames[number - 1] : "Difficulty " + number;
    }

    /// <summary>
    /// A missing entry and one of only spaces and line breaks both come back as "", so callers need
    /// to test only the length.
    /// </summary>
    private static string Text(SimaiFile file, string key) =>
        file.TryGetValue(key, out var text) ? text.TrimEnd('\r', '\n', ' ') : "";

    private static string OrNotGiven(string text) => text.Length == 0 ? "(not given)" : text;

    /// <summary>
    /// Keeps at most three decimals, with a point in every culture: 120 stays "120" and 182.5 stays
    /// "182.5".
    /// </summary>
    private static string Number(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    private static string Seconds(float value) => value.ToString("0.000", CultureInfo.InvariantCulture) + " s";
}
