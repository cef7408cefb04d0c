using System.Globalization;
using Rondo.Core.Scoring;

namespace Rondo.Game.Hub.SongSelect;

/// <summary>The keys of the clear-type and grade badges a tile or row shows, and the short texts drawn for them.</summary>
public static class ClearStats
{
    private static readonly string[] ClearTypeNames = ["NONE", "FAIL", "CLEAR", "FC", "FCPLUS", "AP", "APPLUS"];
    private static readonly string[] ClearTypeTexts = ["", "FAILED", "CLEAR", "FC", "FC+", "AP", "AP+"];

    public static string GetClearTypeResourcePath(ClearType clearType) =>
        (int)clearType is >= 0 and < 7
            ? "ClearStats/IMG_BADGE_" + ClearTypeNames[(int)clearType]
            : throw new ArgumentOutOfRangeException(nameof(clearType), clearType, "There are clear types 0 to 6.");

    public static string GetGradeResourcePath(double achievement) => "ClearStats/IMG_GRADE_" + GradeName(achievement);

    /// <summary>The grade of an achievement: "D" below 50 up to "SSSPLUS" from 100.5.</summary>
    public static string GradeName(double achievement) => achievement switch
    {
        < 50 => "D",
        < 60 => "C",
        < 70 => "B",
        < 75 => "BB",
        < 80 => "BBB",
        < 90 => "A",
        < 94 => "AA",
        < 97 => "AAA",
        < 98 => "S",
        < 99 => "SPLUS",
        < 99.5 => "SS",
        < 100 => "SSPLUS",
        < 100.5 => "SSS",
        _ => "SSSPLUS",
    };

    /// <summary>The grade as a player reads it ("SS+" for "SSPLUS").</summary>
    public static string GradeText(double achievement) => GradeName(achievement).Replace("PLUS", "+", StringComparison.Ordinal);

    public static string ClearTypeText(ClearType clearType) =>
        (int)clearType is >= 0 and < 7 ? ClearTypeTexts[(int)clearType] : "";

    /// <summary>"100.5000" as "100<size=14>.5000%": the decimals smaller.</summary>
    public static string AchievementText(double achievement)
    {
        var text = achievement.ToString("0.0000", CultureInfo.InvariantCulture);
        var point = text.IndexOf('.');
        return string.Format(CultureInfo.InvariantCulture, "{0}<size={1}>.{2}%", text[..point], 14, text[(point + 1)..]);
    }
}
