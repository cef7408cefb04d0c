namespace Rondo.Core.Scoring;

public static class JudgeGradeExtensions
{
    /// <summary>The grade's bit in a grade filter: 1 for critical perfect up to 16 for miss.</summary>
    public static int AsFlag(this JudgeGrade grade) => 1 << (int)grade;
}
