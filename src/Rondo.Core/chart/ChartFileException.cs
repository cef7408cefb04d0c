namespace Rondo.Core.Chart;

/// <summary>
/// The chart file cannot give the chart asked for: its text is in an encoding the container cannot
/// read, or it has no entry for that chart. It has no chart text, so <see cref="SimaiException.line"/>
/// and <see cref="SimaiException.column"/> are 0 and <see cref="SimaiException.offset"/> is −1.
/// </summary>
public sealed class ChartFileException : SimaiException
{
    internal ChartFileException(ChartErrorReason reason, string message)
        : base(0, 0, reason, message, -1, 0, -1)
    {
    }
}
