namespace Rondo.Core.Chart;

/// <summary>
/// A chart text that cannot be read. <see cref="line"/> counts the line feeds consumed (line 0 is
/// the line of the chart's key); <see cref="column"/> counts the bytes taken since the last line
/// feed, re-read bytes included, so it can lie a few bytes after the byte at fault. Callers that
/// point at the text use <see cref="offset"/> and <see cref="openedAt"/>, which are exact.
/// </summary>
public abstract class SimaiException : Exception
{
    public readonly int line;
    public readonly int column;
    public readonly ChartErrorReason reason;
    /// <summary>Byte offset in the chart text of the first byte at fault; the text's length when the text ended first; −1 when not known.</summary>
    public readonly int offset;
    /// <summary>Bytes at fault from <see cref="offset"/> (0 at the end of the text).</summary>
    public readonly int length;
    /// <summary>Byte offset of the bracket, parenthesis or note that the text ended in; −1 otherwise.</summary>
    public readonly int openedAt;
    private readonly string? _message;

    protected SimaiException(int line, int column)
        : this(line, column, ChartErrorReason.Unknown, null, -1, 0, -1)
    {
    }

    private protected SimaiException(int line, int column, ChartErrorReason reason, string? message, int offset, int length, int openedAt)
    {
        this.line = line;
        this.column = column;
        this.reason = reason;
        this.offset = offset;
        this.length = length;
        this.openedAt = openedAt;
        _message = message;
    }

    /// <summary>A sentence saying what was expected and what was found; the position is not part of it.</summary>
    public override string Message => _message ?? base.Message;
}
