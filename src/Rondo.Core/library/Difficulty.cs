using System.Diagnostics.CodeAnalysis;
using Rondo.Core.Chart;
using Rondo.Core.Scoring;

namespace Rondo.Core.Library;

/// <summary>What a level's container says about one chart ("inote_" + <see cref="ID"/>), and the player's best results on it.</summary>
public sealed class Difficulty
{
    public const string UnnamedAlias = "Unnamed";

    /// <summary>Default colours of the difficulties 1 to 7, indexed by ID − 1.</summary>
    public static readonly IReadOnlyList<ColorRgba> DifficultyColors =
    [
        new(0.0f, 0.53f, 1.0f, 1.0f),
        new(0.0f, 0.753f, 0.263f, 1.0f),
        new(0.847f, 0.557f, 0.0f, 1.0f),
        new(0.675f, 0.055f, 0.016f, 1.0f),
        new(0.541f, 0.0f, 0.922f, 1.0f),
        new(0.702f, 0.514f, 0.757f, 1.0f),
        new(0.31f, 0.0f, 0.32f, 1.0f),
    ];

    private static readonly string[] DefaultAliases = ["Easy", "Basic", "Advanced", "Expert", "Master", "Re:Master", "宴"];

    /// <summary>The difficulty number N of the "_N" keys.</summary>
    public readonly int ID;
    public string? Alias;
    public string? Charter = "";
    public string? HexColorCode;
    public float? Offset;
    public PlayStats stats;
    /// <summary>The level text from "lv_N", not parsed.</summary>
    public string? Value;
    /// <summary>A track of this difficulty's own, from "music_N"; a name inside the level folder.</summary>
    public string? MusicOverride;
    /// <summary>Set after reading the container and after loading the cache; not stored.</summary>
    public Level? ParentLevel;
    /// <summary>The container has "inote_N"; meaningful after <see cref="Level.Update"/>, not stored.</summary>
    public bool HasChart;

    public Difficulty(int id)
    {
        ID = id;
        Alias = id is >= 1 and <= 7 ? DefaultAliases[id - 1] : UnnamedAlias;
        HexColorCode = id is >= 1 and <= 7 ? DifficultyColors[id - 1].ToHexRgb() : null;
    }

    /// <summary>The colour of <see cref="HexColorCode"/>, or <see cref="DefaultColorFallback"/> when it does not parse.</summary>
    public ColorRgba Color => ColorRgba.TryParseHtml(HexColorCode, out var color) ? color : DefaultColorFallback;

    /// <summary>The default colour of the ID, transparent black outside 1..7.</summary>
    public ColorRgba DefaultColorFallback => ID is >= 1 and <= 7 ? DifficultyColors[ID - 1] : ColorRgba.Clear;

    /// <summary>
    /// Seconds the music clock shifts this chart by: the player's level offset plus the chart's or the
    /// level's own. The level's own is the container's "first" value, which the cache does not keep: a
    /// level loaded from the cache reads it here once (an error is logged and leaves it as it was).
    /// </summary>
    public float GetOffset()
    {
        var level = RequireLevel();
        if (Offset is null)
        {
            try
            {
                level.EnsureUnstoredValues();
            }
            catch (Exception e)
            {
                Log.Error($"The offset of the level \"{level.relativePath}\" could not be read from its chart file", e);
            }
        }
        return Offset is { } own ? level.localOffset + own : level.localOffset + level.offset;
    }

    /// <summary>
    /// The full path of this difficulty's track: <see cref="MusicOverride"/> when set, else the level's
    /// track. Null when there is none, or when the name would lie outside the level folder.
    /// </summary>
    public string? GetMusicPath()
    {
        var level = RequireLevel();
        var name = string.IsNullOrEmpty(MusicOverride) ? level.musicFileName : MusicOverride;
        return string.IsNullOrEmpty(name) ? null : level.TryGetFilePath(name);
    }

    /// <summary>Opens the track through <paramref name="loader"/>; false and no stream when the file does not exist.</summary>
    public bool TryLoadMusic<TStream>(IMusicLoader<TStream> loader, [MaybeNullWhen(false)] out TStream stream)
    {
        var path = GetMusicPath();
        if (path is null || !File.Exists(path))
        {
            stream = default;
            return false;
        }
        stream = loader.Load(path);
        return true;
    }

    /// <summary>Loads the level's cover through <paramref name="loadImage"/>; the default result at once when there is no cover.</summary>
    public Task<TImage?> LoadBackgroundAsync<TImage>(Func<string, CancellationToken, Task<TImage?>> loadImage, CancellationToken cancellationToken)
    {
        var level = RequireLevel();
        var path = string.IsNullOrEmpty(level.coverFileName) ? null : level.TryGetFilePath(level.coverFileName);
        return path is not null && File.Exists(path) ? loadImage(path, cancellationToken) : Task.FromResult<TImage?>(default);
    }

    /// <summary>
    /// Reads this difficulty's chart from the level's container, and from the same reading the level's
    /// values the cache does not keep, so that the chart and its offset always agree. The container is
    /// closed before returning; the reader's exceptions reach the caller, and a container that has lost
    /// the chart (emptied, damaged, saved as UTF-16) fails with <see cref="ChartFileException"/> rather
    /// than playing as an empty chart.
    /// </summary>
    public SimaiChart ReadChart()
    {
        var level = RequireLevel();
        using var file = level.OpenSimaiFile();
        level.ReadUnstoredValues(file);
        return SimaiConvert.Deserialize(file, ChartKey(ID));
    }

    /// <summary>
    /// Merges a finished play into <see cref="stats"/> and saves the library, unless
    /// <paramref name="recordsAllowed"/> is false (a mod that disallows records) or the play is not
    /// valid (practice). The caller passes the mods settings' NoCheatsEnabled of the play. The best
    /// clear type, achievement (with its judgement counts), DX score and combo are kept; every
    /// recorded play is counted. False when nothing was recorded.
    /// </summary>
    public bool UpdateStatistics(Statistics statistics, bool recordsAllowed)
    {
        if (!recordsAllowed || !statistics.Valid)
            return false;

        var achievementStats = statistics.AchievementStats;
        var clearType = achievementStats.EvaluateClearType(whilePlaying: false);
        var achievement = achievementStats.GetAchievement(precise: true);
        if (clearType > stats.clearType)
            stats.clearType = clearType;
        if (achievement > stats.achievementRate)
        {
            var j = statistics.JudgementStats;
            stats.achievementRate = achievement;
            stats.totalNotesCount = j.JudgedNoteCount;
            stats.criticalCount = j.JudgedCriticalCount;
            stats.perfectCount = j.JudgedPerfectCount;
            stats.greatCount = j.JudgedGreatCount;
            stats.goodCount = j.JudgedGoodCount;
        }
        if (statistics.DxScoreStats.DxScore > stats.dxScore)
            stats.dxScore = statistics.DxScoreStats.DxScore;
        var combo = (int)Math.Min(statistics.ComboStats.MaxCombo, int.MaxValue);
        if (combo > stats.maxCombo)
            stats.maxCombo = combo;
        stats.completePlays++;
        if (clearType >= ClearType.Clear)
            stats.clearedPlays++;

        (ParentLevel?.Library ?? DataLibrary.Instance)?.SaveCache();
        return true;
    }

    /// <summary>The container key of a difficulty's chart.</summary>
    public static string ChartKey(int id) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"inote_{id}");

    private Level RequireLevel() => ParentLevel ?? throw new InvalidOperationException($"Difficulty {ID} belongs to no level.");
}
