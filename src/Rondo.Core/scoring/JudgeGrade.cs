namespace Rondo.Core.Scoring;

/// <summary>Judgement grades from best to worst; the order is used arithmetically.</summary>
public enum JudgeGrade
{
    CriticalPerfect = 0,
    Perfect = 1,
    Great = 2,
    Good = 3,
    Miss = 4,
}
