namespace Rondo.Core.Chart;

/// <summary>The chart text ends inside a construct, or a duration lacks its required form.</summary>
public sealed class ChartFormatException : SimaiException
{
    public ChartFormatException(int line, int column)
        : base(line, column)
    {
    }

    internal ChartFormatException(int line, int column, ChartErrorReason reason, string message, int offset, int length, int openedAt)
        : base(line, column, reason, message, offset, length, openedAt)
    {
    }
}
