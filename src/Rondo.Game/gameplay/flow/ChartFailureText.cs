using System.Globalization;
using Rondo.Core.Chart;

namespace Rondo.Game.Gameplay.Flow;

/// <summary>The sentence a player reads when the chart reader stops: what went wrong, and where.</summary>
public static class ChartFailureText
{
    /// <summary>
    /// "The chart inote_5 cannot be read: … (line 3, column 7)." The line counts from the line of the chart's key
    /// (1 is that line) and the column is the reader's (the byte it stopped on, counted from 1).
    /// </summary>
    public static string Describe(string key, SimaiException e)
    {
        var what = e switch
        {
            UndefinedNotationException => "a character that means nothing there",
            TypeMismatchException => "a number or a location that does not read",
            ChartFormatException => "the text ends inside a note, or a duration is not written as one",
            _ => e.Message,
        };
        return string.Create(CultureInfo.InvariantCulture,
            $"The chart {key} cannot be read: {what} (line {e.line + 1}, column {Math.Max(e.column, 1)}).");
    }
}
