using System.Globalization;

namespace Rondo.Core.Chart;

public static class SimaiConvert
{
    /// <summary>
    /// Reads one difficulty's chart text (untrimmed bytes) into a new chart. Fails only with
    /// <see cref="ChartFormatException"/>, <see cref="TypeMismatchException"/> or <see cref="UndefinedNotationException"/>.
    /// </summary>
    public static SimaiChart Deserialize(ReadOnlySpan<byte> bytes) => SimaiDeserializer.Deserialize(bytes);

    /// <summary>
    /// Reads the chart stored under <paramref name="key"/> (such as "inote_5") in <paramref name="file"/>.
    /// A file in UTF-16 or UTF-32, or one without that entry (empty, damaged, or cut short by a zero
    /// byte), fails with <see cref="ChartFileException"/>; errors in the chart text are the reader's.
    /// </summary>
    public static SimaiChart Deserialize(SimaiFile file, string key)
    {
        if (file.UnreadableEncoding is { } encoding)
        {
            throw new ChartFileException(
                ChartErrorReason.UnreadableEncoding,
                $"Expected a chart file in UTF-8; found {encoding} text, which cannot be read. Save the file as UTF-8.");
        }

        if (!file.TryGetValueSpan(key, out var chart))
        {
            throw new ChartFileException(ChartErrorReason.MissingChart, $"Expected an entry &{key}= in the chart file; found {WhatTheFileHolds(file)}.");
        }

        return Deserialize(chart);
    }

    private static string WhatTheFileHolds(SimaiFile file)
    {
        var span = file.simaiFileReader.GetSpan();
        if (span.IsEmpty)
        {
            return "an empty file";
        }

        var end = file.DataEnd;
        if (end < 0)
        {
            return "none";
        }

        var before = span[..end];
        var line = before.Count((byte)'\n') + 1;
        var column = end - (before.LastIndexOf((byte)'\n') + 1) + 1;
        return string.Create(CultureInfo.InvariantCulture, $"none before a zero byte at line {line}, column {column}, which ends the file's text");
    }
}
