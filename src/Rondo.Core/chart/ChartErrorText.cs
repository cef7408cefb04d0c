/*
 * Builds the one-sentence message that a chart error carries. `Describe` picks a sentence by
 * reason and closes it with what was found: the end of the chart, or the text that `Quote` makes
 * of the bytes at fault. `Quote` gives a name to bytes that do not decode and to a lone character
 * that cannot be seen, and puts the rest in quotation marks, cut short and kept on one line.
 * Neither method keeps state or throws on malformed bytes, so an error about damaged text can
 * still be described.
 */
using System.Globalization;
using System.Text;

namespace Rondo.Core.Chart;

/// <summary>The sentences of chart errors: what was expected, then what was found.</summary>
internal static class ChartErrorText
{
    /// <summary>
    /// Counted in UTF-16 units of the decoded text, not in bytes; the quotation marks and the
    /// ellipsis come on top.
    /// </summary>
    private const int LongestQuote = 40;

    /// <summary>The sentence for <paramref name="reason"/>, quoting <paramref name="found"/> (the bytes at fault; empty at the end of the text).</summary>
    public static string Describe(ChartErrorReason reason, ReadOnlySpan<byte> found, bool atEnd)
    {
        // The flag decides, not the number of bytes: an empty tempo () passes no bytes without
        // being at the end, so its sentence closes with "found nothing".
        var what = atEnd ? "the end of the chart" : Quote(found);
        // A reason without a sentence of its own, such as `Unknown`, `UnreadableEncoding` or
        // `MissingChart`, gets the general one at the bottom; `SimaiConvert` words the last two
        // itself.
        return reason switch
        {
            ChartErrorReason.UndefinedNotation =>
                $"Expected a note (1 to 8, A to E), a separator (\",\", \"/\" or a backtick), a tempo as in (120), a subdivision as in {{4}} or the end mark E; found {what}.",
            ChartErrorReason.UnclosedTempo => $"Expected \")\" to close the tempo; found {what}.",
            ChartErrorReason.UnclosedSubdivision => $"Expected \"}}\" to close the subdivision; found {what}.",
            ChartErrorReason.UnclosedNoteLength => $"Expected \"]\" to close the note's length; found {what}.",
            ChartErrorReason.UnclosedSlideLength => $"Expected \"]\" to close the slide's length; found {what}.",
            ChartErrorReason.TextEndsInNote => $"Expected the rest of the note; found {what}.",
            ChartErrorReason.TextEndsInSlide => $"Expected the slide's next vertex (a button 1 to 8 or a sensor A to E); found {what}.",
            ChartErrorReason.TempoNotANumber => $"Expected a tempo in beats per minute, as in (120); found {what}.",
            ChartErrorReason.SubdivisionNotANumber => $"Expected steps per bar, as in {{8}}, or seconds per step, as in {{#0.25}}; found {what}.",
            ChartErrorReason.NoteLengthNotANumber => $"Expected numbers in the note's length, written as [4:1], [#1.5] or [150#4:1]; found {what}.",
            ChartErrorReason.SlideLengthNotANumber => $"Expected numbers in the slide's length, written as [8:1], [150#8:1], [150#2] or [0.5##2]; found {what}.",
            ChartErrorReason.NoteLengthForm => $"Expected a note length written as [4:1], [#1.5] or [150#4:1]; found {what}.",
            ChartErrorReason.SlideLengthForm => $"Expected a slide length written as [8:1], [150#8:1], [150#2] or [0.5##2]; found {what}.",
            ChartErrorReason.NotAVertex => $"Expected a slide vertex (a button 1 to 8 or a sensor A to E); found {what}.",
            ChartErrorReason.StepNotFinite => $"Expected a tempo and subdivision that make a step a finite number of seconds; found {what}, which does not.",
            ChartErrorReason.NoteLengthNotFinite => $"Expected a note length of a finite number of seconds; found {what}, which is not.",
            ChartErrorReason.SlideLengthNotFinite => $"Expected a slide delay and length of a finite number of seconds; found {what}, which are not.",
            ChartErrorReason.TimeNotFinite => $"Expected the chart's times to stay a finite number of seconds; found {what}, which takes them past the largest time that can be kept.",
            _ => $"The chart cannot be read at {what}.",
        };
    }

    /// <summary>Bytes as a chart author recognises them: quoted text, or a name for an invisible character.</summary>
    public static string Quote(ReadOnlySpan<byte> found)
    {
        if (found.IsEmpty)
        {
            return "nothing";
        }

        // Decodes the first character alone; when its bytes are malformed or cut off, the first of
        // them is named by value, as in 0xFF.
        if (Rune.DecodeFromUtf8(found, out var rune, out var consumed) != System.Buffers.OperationStatus.Done)
        {
            return "the byte 0x" + found[0].ToString("X2", CultureInfo.InvariantCulture);
        }

        if (consumed == found.Length)
        {
            switch (rune.Value)
            {
                case '\t':
                    return "a tab";
                case ' ':
                    return "a space";
                case 0:
                    return "a zero byte";
            }

            // Tab, space and zero would match here too, so they have to be tested first; a
            // no-break space comes out as U+00A0.
            if (Rune.IsControl(rune) || Rune.GetUnicodeCategory(rune) is UnicodeCategory.Format or UnicodeCategory.SpaceSeparator)
            {
                return $"the invisible character U+{rune.Value:X4}";
            }
        }

        var text = Encoding.UTF8.GetString(found);
        if (text.Length > LongestQuote)
        {
            // A surrogate pair that straddles the limit is dropped whole: with its first half at
            // index 39 the text is cut to 39 units, not 40.
            var cut = char.IsHighSurrogate(text[LongestQuote - 1]) ? LongestQuote - 1 : LongestQuote;
            text = text[..cut] + "…";
        }

        return "\"" + text.ReplaceLineEndings(" ") + "\"";
    }
}
