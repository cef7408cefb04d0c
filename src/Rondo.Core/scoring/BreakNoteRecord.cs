namespace Rondo.Core.Scoring;

/// <summary>Break notes: their own point scale, and a bonus that lifts the achievement above 100 %.</summary>
public sealed class BreakNoteRecord : NoteRecord
{
    private const double OneThird = 1.0 / 3.0;
    private const double TwoThirds = 2.0 / 3.0;

    public BreakNoteRecord(int maxCount)
        : base(maxCount)
    {
    }

    public override void Push(JudgeData data)
    {
        base.Push(data);
        Extras += data.Grade switch
        {
            JudgeGrade.CriticalPerfect => 1.0,
            // The inner half of the perfect window, its middle included, earns the larger bonus.
            JudgeGrade.Perfect => data.Progress <= 0.5 ? 0.75 : 0.5,
            JudgeGrade.Great => 0.4,
            JudgeGrade.Good => 0.3,
            _ => 0.0,
        };
    }

    public override double GetScore(JudgeData data)
    {
        switch (data.Grade)
        {
            case JudgeGrade.CriticalPerfect:
            case JudgeGrade.Perfect:
                return 1.0;
            case JudgeGrade.Great:
                var p = data.Progress;
                return p < OneThird ? 0.8 : p < TwoThirds ? 0.6 : 0.5;
            case JudgeGrade.Good:
                return 0.4;
            case JudgeGrade.Miss:
                return 0.0;
            default:
                throw new ArgumentOutOfRangeException(nameof(data), data.Grade, "Grade out of range.");
        }
    }
}
