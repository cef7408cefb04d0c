namespace Rondo.Core.Chart;

/// <summary>The chart text ends inside a construct, or a duration lacks its required form.</summary>
public sealed class ChartFormatException : SimaiException
{
    public ChartFormatException(int line, int column)
        : base(line, column)
    {
    }
}
