using Rondo.Core.Chart;

namespace Rondo.Core.Scoring;

/// <summary>
/// Early and late counts and the mean timing offset, over the grades the player chose to see
/// early/late for. Non-break slides and misses are never counted.
/// </summary>
public sealed class FluctuationStats : IReactiveStatistic
{
    private readonly Func<int> _visibleGrades;

    /// <param name="visibleGrades">The grade flags (<see cref="JudgeGradeExtensions.AsFlag"/>) to count; read at every note.</param>
    public FluctuationStats(Func<int> visibleGrades)
    {
        _visibleGrades = visibleGrades;
    }

    public uint EarlyCount { get; private set; }
    public uint LateCount { get; private set; }
    public uint NotesCounted { get; private set; }

    /// <summary>Signed sum of the counted offsets, in seconds.</summary>
    public double TotalDeviation { get; private set; }

    /// <summary>Mean offset of the counted notes, 0 when none was counted.</summary>
    public double Deviation => NotesCounted == 0 ? 0 : TotalDeviation / NotesCounted;

    public void OnUpdate(NoteCategory type, JudgeData data)
    {
        var grade = data.Grade;
        if ((_visibleGrades() & grade.AsFlag()) == 0 || type == NoteCategory.Slide || grade == JudgeGrade.Miss)
            return;

        NotesCounted++;
        switch (data.State)
        {
            case JudgeState.Late: LateCount++; break;
            case JudgeState.Early: EarlyCount++; break;
        }
        TotalDeviation += data.offset;
    }

    public void Reset()
    {
        EarlyCount = 0;
        LateCount = 0;
        NotesCounted = 0;
        TotalDeviation = 0;
    }
}
