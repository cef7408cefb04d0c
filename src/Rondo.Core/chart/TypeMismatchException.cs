namespace Rondo.Core.Chart;

/// <summary>A number does not parse, or a byte that must be a location is not one.</summary>
public sealed class TypeMismatchException : SimaiException
{
    public TypeMismatchException(int line, int column)
        : base(line, column)
    {
    }
}
