namespace Rondo.Core.Chart;

/// <summary>One difficulty's chart: note frames in reading order and the tempo states met while reading.</summary>
public sealed class SimaiChart
{
    /// <summary>Seconds from the start of the chart text at which the chart ends.</summary>
    public float finishTiming;
    /// <summary>Frames in reading order; several may share one time.</summary>
    public List<NoteFrame> noteFrames = new();
    /// <summary>One entry per distinct time at which a tempo or subdivision statement took effect.</summary>
    public List<TempoChange> tempoChanges = new();
}
