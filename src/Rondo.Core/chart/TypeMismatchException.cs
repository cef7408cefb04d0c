namespace Rondo.Core.Chart;

/// <summary>A number does not parse or gives a time that is not finite, or a byte that must be a location is not one.</summary>
public sealed class TypeMismatchException : SimaiException
{
    public TypeMismatchException(int line, int column)
        : base(line, column)
    {
    }

    internal TypeMismatchException(int line, int column, ChartErrorReason reason, string message, int offset, int length, int openedAt)
        : base(line, column, reason, message, offset, length, openedAt)
    {
    }
}
