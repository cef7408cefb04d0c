using System.Globalization;
using Rondo.Core.Library;
using Rondo.Core.Scoring;
using Rondo.Core.Settings;

namespace Rondo.Game.Scoring.Results;

/// <summary>
/// Every text and value a ticket shows, worked out from the play's statistics, the best results before it and
/// the difficulty's record after it, so that the ticket and the stored record always come from the same numbers.
/// </summary>
public sealed class TicketContent
{
    public const float AchievementFontSize = 64;
    public const float BestFontSize = 28;
    public const float DetailAchievementFontSize = 56;
    public const float DetailFontSize = 26;
    /// <summary>The gap between the personal best and the difference after it.</summary>
    public const float DifferenceGap = 8;
    /// <summary>The colour of "/ total" parts and of the table's empty cells.</summary>
    public const string SecondaryHex = "#638AAC";

    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    private TicketContent() { }

    // Header.
    public string Title { get; private init; } = "";
    public string Artist { get; private init; } = "";
    public string DifficultyAlias { get; private init; } = "";
    public string DifficultyValue { get; private init; } = "";
    public ColorRgba DifficultyColor { get; private init; }

    // Front.
    public double PreciseAchievement { get; private init; }
    public string Achievement { get; private init; } = "";
    public string PersonalBest { get; private init; } = "";
    /// <summary>Empty unless this play beat the best before it.</summary>
    public string Difference { get; private init; } = "";
    public string GradePath { get; private init; } = "";
    public string GradeText { get; private init; } = "";
    public int CriticalCount { get; private init; }
    public int PerfectCount { get; private init; }
    public int GreatCount { get; private init; }
    public int GoodCount { get; private init; }
    public int MissCount { get; private init; }
    public uint EarlyCount { get; private init; }
    public uint LateCount { get; private init; }
    public int DxScore { get; private init; }
    public int TotalDxScore { get; private init; }
    /// <summary>0.99 r² + 0.01 of r = DX score / total.</summary>
    public float DxFill { get; private init; }
    /// <summary>The enabled mods in their fixed order, each with the localised text of its state.</summary>
    public IReadOnlyList<(GameplayMod Mod, string Text)> Mods { get; private init; } = [];

    // Back.
    public string DetailAchievement { get; private init; } = "";
    public string MaxCombo { get; private init; } = "";
    public string AverageOffset { get; private init; } = "";
    public string DetailDxScore { get; private init; } = "";
    public string ClearCount { get; private init; } = "";
    public string DxStars { get; private init; } = "";
    /// <summary>Rows tap, touch, hold, slide, break; columns critical, perfect, great, good, miss.</summary>
    public int[,] Table { get; private init; } = new int[5, 5];

    // Tearable section.
    public ClearType ClearType { get; private init; }
    public string ClearTypePath { get; private init; } = "";
    public string ClearTypeText { get; private init; } = "";
    public string PlayerName { get; private init; } = "";
    public string Date { get; private init; } = "";

    /// <param name="previous">The difficulty's best results as they were before this play was recorded.</param>
    /// <param name="recorded">The difficulty's best results after recording (the clear count comes from these).</param>
    /// <param name="stateText">The localised state text of an enabled mod.</param>
    public static TicketContent Create(Difficulty difficulty, Statistics statistics, PlayStats previous, PlayStats recorded,
        Settings settings, DateTime today, Func<GameplayMod, string> stateText)
    {
        var level = difficulty.ParentLevel;
        var achievement = statistics.AchievementStats.GetAchievement(precise: true);
        var j = statistics.JudgementStats;
        var dx = statistics.DxScoreStats;
        var difference = achievement - previous.achievementRate;
        var clearType = statistics.AchievementStats.EvaluateClearType(whilePlaying: false);
        var gradePath = ScoreResourcePaths.GetGradeResourcePath(achievement);
        var mods = new List<(GameplayMod, string)>();
        foreach (var mod in settings.Mods.All)
        {
            if (mod.Enabled)
                mods.Add((mod, stateText(mod)));
        }

        return new TicketContent
        {
            Title = level?.title ?? "",
            Artist = level?.artist ?? "",
            DifficultyAlias = difficulty.Alias ?? "",
            DifficultyValue = difficulty.Value ?? "",
            DifficultyColor = difficulty.Color,

            PreciseAchievement = achievement,
            Achievement = AchievementText.FormatAt(achievement, AchievementText.FourDecimals, AchievementFontSize),
            PersonalBest = AchievementText.FormatAt(previous.achievementRate, AchievementText.FourDecimals, BestFontSize),
            Difference = difference > 0 ? AchievementText.FormatAt(difference, AchievementText.SignedFourDecimals, BestFontSize) : "",
            GradePath = gradePath,
            GradeText = GradeWord(gradePath),
            CriticalCount = j.JudgedCriticalCount,
            PerfectCount = j.JudgedPerfectCount,
            GreatCount = j.JudgedGreatCount,
            GoodCount = j.JudgedGoodCount,
            MissCount = j.JudgedMissCount,
            EarlyCount = statistics.FluctuationStats.EarlyCount,
            LateCount = statistics.FluctuationStats.LateCount,
            DxScore = dx.DxScore,
            TotalDxScore = dx.TotalDxScore,
            DxFill = DxBarFill(dx.DxScore, dx.TotalDxScore),
            Mods = mods,

            DetailAchievement = AchievementText.FormatAt(achievement, AchievementText.SixDecimals, DetailAchievementFontSize),
            MaxCombo = string.Format(C, "{0}x", statistics.ComboStats.MaxCombo),
            AverageOffset = string.Format(C, "{0:0.000}s", statistics.FluctuationStats.Deviation),
            DetailDxScore = OutOf(dx.DxScore, dx.TotalDxScore),
            ClearCount = OutOf(recorded.clearedPlays, recorded.completePlays),
            DxStars = dx.GetGrade().ToString(C),
            Table = TableOf(j),

            ClearType = clearType,
            ClearTypePath = ScoreResourcePaths.GetClearTypeResourcePath(clearType),
            ClearTypeText = ClearTypeWord(clearType),
            PlayerName = settings.Credentials.Username.Value ?? "",
            Date = string.Format(C, "{0:yyyy/MM/dd}", today),
        };
    }

    /// <summary>The DX progress bar: 0.01 at no score, 1 at the full score; r in single precision.</summary>
    public static float DxBarFill(int dxScore, int totalDxScore)
    {
        var r = totalDxScore > 0 ? (float)dxScore / totalDxScore : 0f;
        return 0.99f * r * r + 0.01f;
    }

    private static string OutOf(object value, object total) =>
        string.Format(C, "{0}<color=" + SecondaryHex + "><size={1}>/{2}", value, AchievementText.SmallerSize(DetailFontSize), total);

    private static int[,] TableOf(JudgementStats j)
    {
        NoteRecord[] rows = [j.TapRecord, j.TouchRecord, j.HoldRecord, j.SlideRecord, j.BreakRecord];
        var table = new int[5, 5];
        for (var r = 0; r < rows.Length; r++)
        {
            table[r, 0] = rows[r].CriticalCount;
            table[r, 1] = rows[r].PerfectCount;
            table[r, 2] = rows[r].GreatCount;
            table[r, 3] = rows[r].GoodCount;
            table[r, 4] = rows[r].MissCount;
        }
        return table;
    }

    /// <summary>The letters of a grade picture's name ("SSSPLUS" is "SSS+").</summary>
    public static string GradeWord(string gradePath)
    {
        var word = gradePath[(gradePath.LastIndexOf('_') + 1)..];
        return word.EndsWith("PLUS", StringComparison.Ordinal) ? word[..^4] + "+" : word;
    }

    public static string ClearTypeWord(ClearType clearType) => clearType switch
    {
        ClearType.NotPlayed => "NOT PLAYED",
        ClearType.Failed => "FAILED",
        ClearType.Clear => "CLEAR",
        ClearType.FullCombo => "FULL COMBO",
        ClearType.FullComboPlus => "FULL COMBO+",
        ClearType.AllPerfect => "ALL PERFECT",
        ClearType.AllPerfectPlus => "ALL PERFECT+",
        _ => clearType.ToString(),
    };
}
