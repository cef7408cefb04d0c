namespace Rondo.Core.Scoring;

/// <summary>
/// The judgement of one note: the integer part of <see cref="interpolation"/> is the grade, its
/// fraction the position inside that grade's window; <see cref="offset"/> is what was judged.
/// </summary>
public struct JudgeData
{
    public static readonly JudgeData CriticalPerfect = new(0, 0);
    public static readonly JudgeData Perfect = new(1, 0);
    public static readonly JudgeData Great = new(2, 0);
    public static readonly JudgeData Good = new(3, 0);
    /// <summary>A note that was never hit; also the starting value of incomplete slides.</summary>
    public static readonly JudgeData Miss = new(4, 0);

    public double interpolation;
    /// <summary>Signed offset as given by the caller (hit time minus target time for timed notes).</summary>
    public double offset;

    public JudgeData(double interpolation, double offset)
    {
        this.interpolation = interpolation;
        this.offset = offset;
    }

    public readonly JudgeGrade Grade => (JudgeGrade)(int)interpolation;

    /// <summary>Position inside the grade's window, 0 at its inner edge.</summary>
    public readonly double Progress => interpolation % 1;

    /// <summary>Every critical perfect is exact whatever the sign; worse grades are early or late by the offset's sign.</summary>
    public readonly JudgeState State => interpolation < 1 ? JudgeState.Exact : offset < 0 ? JudgeState.Early : JudgeState.Late;

    /// <summary>Overrides the grade and drops the progress; the offset stays.</summary>
    public void SetGradeLossy(JudgeGrade value) => interpolation = (int)value;

    public override readonly string ToString() => $"JudgeData {{ interpolation = {interpolation}, offset = {offset} }}";
}
