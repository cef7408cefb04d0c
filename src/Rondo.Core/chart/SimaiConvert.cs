namespace Rondo.Core.Chart;

public static class SimaiConvert
{
    /// <summary>
    /// Reads one difficulty's chart text (untrimmed bytes) into a new chart. Fails only with
    /// <see cref="ChartFormatException"/>, <see cref="TypeMismatchException"/> or <see cref="UndefinedNotationException"/>.
    /// </summary>
    public static SimaiChart Deserialize(ReadOnlySpan<byte> bytes) => SimaiDeserializer.Deserialize(bytes);
}
