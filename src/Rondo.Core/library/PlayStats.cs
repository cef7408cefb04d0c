using Rondo.Core.Scoring;

namespace Rondo.Core.Library;

/// <summary>The player's best results on one difficulty.</summary>
public struct PlayStats
{
    public ClearType clearType;
    public double achievementRate;
    public int dxScore;
    /// <summary>Best combo of the recorded plays.</summary>
    public int maxCombo;
    /// <summary>Recorded plays that reached Clear or better.</summary>
    public uint clearedPlays;
    /// <summary>Recorded plays.</summary>
    public uint completePlays;
    // The judgement counts below belong to the best-achievement play.
    public int totalNotesCount;
    public int goodCount;
    public int greatCount;
    public int perfectCount;
    public int criticalCount;
}
