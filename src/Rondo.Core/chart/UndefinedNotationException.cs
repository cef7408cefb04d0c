namespace Rondo.Core.Chart;

/// <summary>A byte at the top level of the chart text has no meaning.</summary>
public sealed class UndefinedNotationException : SimaiException
{
    public UndefinedNotationException(int line, int column)
        : base(line, column)
    {
    }

    internal UndefinedNotationException(int line, int column, ChartErrorReason reason, string message, int offset, int length, int openedAt)
        : base(line, column, reason, message, offset, length, openedAt)
    {
    }
}
