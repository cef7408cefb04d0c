using System.Globalization;
using Rondo.Core.Chart;

namespace Rondo.Game.Gameplay.Flow;

/// <summary>The sentence a player reads when the chart reader stops: what went wrong, and where.</summary>
public static class ChartFailureText
{
    /// <summary>
    /// "The chart inote_5 cannot be read: Expected …; found … (line 3, column 7 of the chart)." The reader's
    /// own sentence says what was expected; the line counts from the line of the chart's key (1 is that
    /// line). A file that has lost the chart altogether (empty, damaged, not UTF-8) has no position.
    /// </summary>
    public static string Describe(string key, SimaiException e) => e is ChartFileException
        ? $"The chart {key} cannot be read: {e.Message}"
        : string.Create(CultureInfo.InvariantCulture,
            $"The chart {key} cannot be read: {e.Message.TrimEnd('.')} (line {e.line + 1}, column {Math.Max(e.column, 1)} of the chart).");
}
