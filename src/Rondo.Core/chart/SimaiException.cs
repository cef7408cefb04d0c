namespace Rondo.Core.Chart;

/// <summary>
/// A chart text that cannot be read. <see cref="line"/> counts the line feeds consumed (line 0 is
/// the line of the chart's key); <see cref="column"/> counts the bytes taken since the last line feed.
/// </summary>
public abstract class SimaiException : Exception
{
    public readonly int line;
    public readonly int column;

    protected SimaiException(int line, int column)
    {
        this.line = line;
        this.column = column;
    }
}
