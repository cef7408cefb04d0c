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
}
