namespace Rondo.Core.Chart;

/// <summary>A byte at the top level of the chart text has no meaning.</summary>
public sealed class UndefinedNotationException : SimaiException
{
    public UndefinedNotationException(int line, int column)
        : base(line, column)
    {
    }
}
