using Rondo.Core.Chart;

namespace Rondo.Core.Scoring;

/// <summary>The DX score: 3 for a critical perfect, 2 for a perfect, 1 for a great, nothing below.</summary>
public sealed class DxScoreStats : IReactiveStatistic
{
    public const int CriticalWeight = 3;

    /// <summary>DX score per grade, indexed by <see cref="JudgeGrade"/>.</summary>
    public static readonly IReadOnlyList<int> Weights = [3, 2, 1, 0, 0];

    private readonly Statistics _statistics;

    public DxScoreStats(Statistics statistics)
    {
        _statistics = statistics;
    }

    public int DxScore { get; private set; }

    public int TotalDxScore => _statistics.JudgementStats.MaxNoteCount * CriticalWeight;

    public int MaxAchievableDxScore => _statistics.JudgementStats.JudgedNoteCount * CriticalWeight;

    public void OnUpdate(NoteCategory type, JudgeData data)
    {
        // The table as a switch: the first note of a play (often judged in the middle of it) touches no static
        // field, whose initialiser would allocate then.
        DxScore += data.Grade switch
        {
            JudgeGrade.CriticalPerfect => 3,
            JudgeGrade.Perfect => 2,
            JudgeGrade.Great => 1,
            JudgeGrade.Good or JudgeGrade.Miss => 0,
            _ => throw new ArgumentOutOfRangeException(nameof(data), data.Grade, "Grade out of range."),
        };
    }

    public void Reset() => DxScore = 0;

    /// <summary>DX stars of this play; a ratio exactly on a threshold earns that star.</summary>
    public int GetGrade()
    {
        var thresholds = DxGradeThresholds.Thresholds;
        var ratio = Ratio(DxScore, TotalDxScore);
        for (var i = 0; i < thresholds.Length; i++)
        {
            if (ratio < thresholds[i])
                return i;
        }
        return thresholds.Length;
    }

    /// <summary>
    /// DX stars of a stored score, and the fraction of the current band still missing to the next
    /// star. A ratio exactly on a threshold stays below it here, with nothing remaining.
    /// </summary>
    public static (int grade, float remaining) GetGrade(int dxScore, int totalNoteCount)
    {
        var t = DxGradeThresholds.Thresholds;
        var a = Ratio(dxScore, totalNoteCount * CriticalWeight);
        if (a <= t[0])
            return (0, (t[0] - a) / t[0]);
        for (var i = 0; i < t.Length - 1; i++)
        {
            if (a <= t[i + 1])
                return (i + 1, (t[i + 1] - a) / (t[i + 1] - t[i]));
        }
        return (t.Length, 0);
    }

    // A chart without notes has no DX score to speak of: no stars rather than all of them.
    private static float Ratio(int score, int total) => total <= 0 ? 0f : (float)score / total;
}
