using Rondo.Core.Chart;
using Rondo.Core.Library;
using Rondo.Core.Scoring;
using Rondo.Core.Settings.Mirrors;

namespace Rondo.Game.Gameplay.Flow;

/// <summary>What the play scene is to run, carried across scenes: the difficulty, its chart and, once finished, the play's statistics.</summary>
public sealed class GameSequence
{
    public Difficulty difficulty;

    /// <summary>Read and mirrored by <see cref="WarmChart"/>.</summary>
    public SimaiChart? chart;

    /// <summary>Set when the play finishes.</summary>
    public Statistics? statistics;

    /// <summary>Why the play could not be run (a chart or a track that cannot be read); null when it ran.</summary>
    public string? failureReason;

    public GameSequence(Difficulty difficulty)
    {
        this.difficulty = difficulty;
    }

    /// <summary>Reads the difficulty's chart and passes every frame, in order, through the selected mirror.</summary>
    public void WarmChart()
    {
        var read = difficulty.ReadChart();
        Persistent.Settings.Mods.Mirror.GetMirror().ApplyTo(read);
        chart = read;
    }

    /// <summary>
    /// <see cref="WarmChart"/>, with what stops a play as a value: a chart the reader stops on (with its line and
    /// column), a container that holds no chart for this difficulty, a chart with no notes, a file that cannot be
    /// read. On failure <see cref="failureReason"/> holds the sentence for the player and nothing is kept.
    /// </summary>
    public bool TryWarmChart()
    {
        chart = null;
        failureReason = null;
        var key = Difficulty.ChartKey(difficulty.ID);
        try
        {
            WarmChart();
        }
        catch (SimaiException e)
        {
            failureReason = ChartFailureText.Describe(key, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            failureReason = "The chart file cannot be read: " + e.Message;
        }
        // A chart the reader accepts can still hold nothing to play (only separators, say).
        if (failureReason is null && chart is { noteFrames.Count: 0 })
            failureReason = $"The chart {key} has no notes to play.";
        if (failureReason is null)
            return true;
        chart = null;
        return false;
    }
}
