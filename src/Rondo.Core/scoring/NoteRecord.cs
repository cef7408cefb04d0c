namespace Rondo.Core.Scoring;

/// <summary>Judgements of one kind of note during a play: counts per grade and points earned.</summary>
public class NoteRecord
{
    public NoteRecord(int maxCount)
    {
        MaxCount = maxCount;
    }

    /// <summary>Notes of this kind in the chart.</summary>
    public int MaxCount { get; }

    public int PassedCount { get; protected set; }

    public int CriticalCount { get; protected set; }

    public int PerfectCount { get; protected set; }

    public int GreatCount { get; protected set; }

    public int GoodCount { get; protected set; }

    public int MissCount { get; protected set; }

    /// <summary>Break bonus accumulated; only break records add to it.</summary>
    public double Extras { get; protected set; }

    /// <summary>Score points, 1.0 per perfectly hit note.</summary>
    public double Points { get; protected set; }

    /// <summary>Records one judged note. A grade outside the five is a programming error and is not rolled back.</summary>
    public virtual void Push(JudgeData data)
    {
        PassedCount++;
        switch (data.Grade)
        {
            case JudgeGrade.CriticalPerfect:
                CriticalCount++;
                break;
            case JudgeGrade.Perfect:
                PerfectCount++;
                break;
            case JudgeGrade.Great:
                GreatCount++;
                break;
            case JudgeGrade.Good:
                GoodCount++;
                break;
            case JudgeGrade.Miss:
                MissCount++;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(data), data.Grade, "Grade out of range.");
        }

        Points += GetScore(data);
    }

    /// <summary>Points for one judged note.</summary>
    public virtual double GetScore(JudgeData data) => data.Grade switch
    {
        JudgeGrade.CriticalPerfect => 1.0,
        JudgeGrade.Perfect => 1.0,
        JudgeGrade.Great => 0.8,
        JudgeGrade.Good => 0.5,
        JudgeGrade.Miss => 0.0,
        _ => throw new ArgumentOutOfRangeException(nameof(data), data.Grade, "Grade out of range."),
    };

    /// <summary>Back to the state before the first note; the max count stays.</summary>
    public void Reset()
    {
        PassedCount = 0;
        CriticalCount = 0;
        PerfectCount = 0;
        GreatCount = 0;
        GoodCount = 0;
        MissCount = 0;
        Extras = 0;
        Points = 0;
    }

    public override string ToString() =>
        $"{GetType().Name} {{ MaxCount = {MaxCount}, PassedCount = {PassedCount}, CriticalCount = {CriticalCount}, " +
        $"PerfectCount = {PerfectCount}, GreatCount = {GreatCount}, GoodCount = {GoodCount}, MissCount = {MissCount}, " +
        $"Extras = {Extras}, Points = {Points} }}";
}
