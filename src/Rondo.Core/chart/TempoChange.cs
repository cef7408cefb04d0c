namespace Rondo.Core.Chart;

/// <summary>A tempo state: beats per minute and steps per whole bar, from a point in time on.</summary>
public struct TempoChange
{
    /// <summary>Stands for the absence of a tempo.</summary>
    public static readonly TempoChange invalid = new(-1f, 0f, 0f);

    public float time;
    public float tempo;
    /// <summary>Steps per whole bar (4 = quarter notes); 0 when none was given.</summary>
    public float subdivisions;

    public TempoChange(float time, float tempo, float subdivisions)
    {
        this.time = time;
        this.tempo = tempo;
        this.subdivisions = subdivisions;
    }

    /// <summary>Length of one quarter-note beat in seconds (the name is historical); 0 without a tempo.</summary>
    public readonly float SecondsPerBar => tempo == 0f ? 0f : 60f / tempo;

    /// <summary>Time that one step separator advances.</summary>
    public readonly float SecondsPerBeat => SecondsPerBar / (subdivisions == 0f ? 1f : subdivisions * 0.25f);

    /// <summary>Makes one step last <paramref name="value"/> seconds.</summary>
    public void SetSeconds(float value)
    {
        subdivisions = 4f;
        tempo = 60f / value;
    }

    public override readonly string ToString() => $"TempoChange {{ time = {time}, tempo = {tempo}, subdivisions = {subdivisions} }}";
}
