/*
 * Builds resource names by joining a fixed prefix to a word chosen from an achievement percentage
 * or a clear type.
 */
namespace Rondo.Core.Scoring;

/// <summary>Names of the grade and clear-type pictures in the application's resources.</summary>
public static class ScoreResourcePaths
{
    private const string GradePrefix = "ClearStats/IMG_GRADE_";
    private const string BadgePrefix = "ClearStats/IMG_BADGE_";

    /// <summary>Letter-grade picture for an achievement percentage.</summary>
    public static string GetGradeResourcePath(double achievement) => GradePrefix + GradeWord(achievement);

    /// <summary>
    /// There is no fallback picture: a clear type added to the enum throws here until it gets its
    /// own arm.
    /// </summary>
    public static string GetClearTypeResourcePath(ClearType clearType) => clearType switch
    {
        ClearType.NotPlayed => BadgePrefix + "NONE",
        ClearType.Failed => BadgePrefix + "FAIL",
        ClearType.Clear => BadgePrefix + "CLEAR",
        ClearType.FullCombo => BadgePrefix + "FC",
        ClearType.FullComboPlus => BadgePrefix + "FCPLUS",
        ClearType.AllPerfect => BadgePrefix + "AP",
        ClearType.AllPerfectPlus => BadgePrefix + "APPLUS",
        _ => throw new ArgumentOutOfRangeException(nameof(clearType), clearType, "Unknown clear type."),
    };

    /// <summary>
    /// The tests run from the highest bound down and the first one met wins, so their order must
    /// stay descending. Bounds are inclusive: 100.5 gives SSSPLUS, 99.9999 gives SSPLUS and 49.99
    /// falls through to D. NaN fails each comparison and so also ends as D.
    /// </summary>
    private static string GradeWord(double x) =>
        x >= AchievementThresholds.SssPlus ? "SSSPLUS" :
        x >= AchievementThresholds.Sss ? "SSS" :
        x >= AchievementThresholds.SsPlus ? "SSPLUS" :
        x >= AchievementThresholds.Ss ? "SS" :
        x >= AchievementThresholds.SPlus ? "SPLUS" :
        x >= AchievementThresholds.S ? "S" :
        x >= AchievementThresholds.Aaa ? "AAA" :
        x >= AchievementThresholds.Aa ? "AA" :
        x >= AchievementThresholds.A ? "A" :
        x >= AchievementThresholds.Bbb ? "BBB" :
        x >= AchievementThresholds.Bb ? "BB" :
        x >= AchievementThresholds.B ? "B" :
        x >= AchievementThresholds.C ? "C" :
        "D";
}
