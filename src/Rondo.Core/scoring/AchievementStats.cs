using Rondo.Core.Chart;

namespace Rondo.Core.Scoring;

/// <summary>
/// The achievement percentage: up to 100 from points weighted by note kind (tap and touch 1, hold 2,
/// slide 3, break 5), plus up to 1 from the break bonus.
/// </summary>
public sealed class AchievementStats : IReactiveStatistic
{
    private readonly JudgementStats _judgements;
    private readonly double _baseScore;
    private double _baseAchievement;

    public AchievementStats(Statistics statistics)
    {
        _judgements = statistics.JudgementStats;
        var j = _judgements;
        var units = j.MaxTapCount + j.MaxTouchCount + 2 * j.MaxHoldCount + 3 * j.MaxSlideCount + 5 * j.MaxBreakCount;
        _baseScore = units < 1 ? 0 : 100.0 / units;
    }

    /// <summary>The achievement reachable if every note judged so far had been perfect, bonus excluded.</summary>
    public double MaxAchievable { get; private set; }

    /// <summary><see cref="MaxAchievable"/> plus the bonus of the breaks judged so far.</summary>
    public double MaxAchievableWithExtra { get; private set; }

    public void OnUpdate(NoteCategory type, JudgeData data)
    {
        if (_baseScore == 0)
            return;
        var j = _judgements;
        _baseAchievement = _baseScore * (j.TapRecord.Points + j.TouchRecord.Points + 2 * j.HoldRecord.Points
            + 3 * j.SlideRecord.Points + 5 * j.BreakRecord.Points);
        MaxAchievable = _baseScore * (j.TapRecord.PassedCount + j.TouchRecord.PassedCount + 2 * j.HoldRecord.PassedCount
            + 3 * j.SlideRecord.PassedCount + 5 * j.BreakRecord.PassedCount);
        MaxAchievableWithExtra = MaxAchievable + BreakShare(j.BreakRecord.PassedCount);
    }

    public void Reset()
    {
        _baseAchievement = 0;
        MaxAchievable = 0;
        MaxAchievableWithExtra = 0;
    }

    /// <summary>The achievement so far; rounded to four decimals (halves to even) unless <paramref name="precise"/>.</summary>
    public double GetAchievement(bool precise)
    {
        var achievement = _baseAchievement + BreakShare(_judgements.BreakRecord.Extras);
        return precise ? achievement : Math.Round(achievement, 4, MidpointRounding.ToEven);
    }

    /// <summary>
    /// The clear type of a finished play, or while playing the best one still reachable (never
    /// <see cref="ClearType.Failed"/> then).
    /// </summary>
    public ClearType EvaluateClearType(bool whilePlaying)
    {
        var j = _judgements;
        var passed = GetAchievement(precise: false) >= 80 && j.AllNotesPassed;
        if (!whilePlaying && !passed)
            return ClearType.Failed;

        if (j.JudgedMissCount > 0)
            return ClearType.Clear;
        if (j.JudgedGoodCount > 0)
            return ClearType.FullCombo;
        if (j.JudgedGreatCount > 0)
            return ClearType.FullComboPlus;
        return j.MaxBreakCount > 0 && j.BreakRecord.PassedCount == j.BreakRecord.CriticalCount
            ? ClearType.AllPerfectPlus
            : ClearType.AllPerfect;
    }

    private double BreakShare(double value) => _judgements.MaxBreakCount == 0 ? 0 : value / _judgements.MaxBreakCount;
}
