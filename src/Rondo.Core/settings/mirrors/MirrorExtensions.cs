using Rondo.Core.Chart;

namespace Rondo.Core.Settings.Mirrors;

public static class MirrorExtensions
{
    /// <summary>Applies the mirror to every note frame of the chart, in chart order.</summary>
    public static void ApplyTo(this IMirror mirror, SimaiChart chart)
    {
        foreach (var frame in chart.noteFrames)
            mirror.Process(frame);
    }
}
