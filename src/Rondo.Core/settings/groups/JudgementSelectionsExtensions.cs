using Rondo.Core.Scoring;

namespace Rondo.Core.Settings;

public static class JudgementSelectionsExtensions
{
    /// <summary>Whether the grade's flag is in the set; a grade outside the five is in no set.</summary>
    public static bool Includes(this JudgementSelections selections, JudgeGrade grade) =>
        grade is >= JudgeGrade.CriticalPerfect and <= JudgeGrade.Miss && ((int)selections & grade.AsFlag()) != 0;
}
