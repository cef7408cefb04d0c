/*
 * Gives the content tests the charts and single values of a maidata.txt container. ReadAll first
 * collects the inote_ texts and converts them once the file is closed; Value looks up one key.
 * Each call opens the file again, so nothing is shared between calls.
 */
using System.Globalization;
using Rondo.Core.Chart;

namespace Rondo.Core.Tests.Content;

/// <summary>Reads every chart of a container file, keyed by difficulty number.</summary>
internal static class ChartFiles
{
    public static SortedDictionary<int, SimaiChart> ReadAll(string path)
    {
        var texts = new SortedDictionary<int, byte[]>();
        using (var file = SimaiFile.FromPath(path))
        {
            file.Enumerate((key, value) =>
            {
                if (key.StartsWith("inote_", StringComparison.Ordinal))
                {
                    // ToArray gives each text its own array, which outlives the file. The key
                    // inote_3 is stored under 3, and a suffix that is not a whole number throws.
                    texts[int.Parse(key["inote_".Length..], CultureInfo.InvariantCulture)] = value.ToArray();
                }
            });
        }

        var charts = new SortedDictionary<int, SimaiChart>();
        foreach (var (id, text) in texts)
        {
            try
            {
                charts[id] = SimaiConvert.Deserialize(text);
            }
            catch (SimaiException e)
            {
                // Adds the path and difficulty, keeping the parser's exception as the inner one.
                throw new InvalidDataException(
                    $"{path}: inote_{id} fails with {e.GetType().Name} at line {e.line}, column {e.column}", e);
            }
        }

        return charts;
    }

    public static string Value(string path, string key)
    {
        using var file = SimaiFile.FromPath(path);
        return file.TryGetValue(key, out var text) ? text.Trim() : throw new KeyNotFoundException($"{path}: no {key}");
    }
}
