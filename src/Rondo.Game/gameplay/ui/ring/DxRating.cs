/*
 * Two ring displays of the DX score under one shared title: one counts up from the points scored,
 * the other counts down from the chart's total. Both rewrite the number after each judgement, and
 * the second also keeps a flag so that its colour changes and bounces only at the first loss.
 */
using Rondo.Core.Scoring;

namespace Rondo.Game.Gameplay.UI.Ring;

/// <summary>The DX score so far.</summary>
public sealed class DxRating : AchievementDisplay
{
    public const string Title = "DX SCORE";

    public DxRating(RingUIManager ui, Statistics statistics) : base(ui, statistics) { }

    public override void Initialize()
    {
        UI.SetAchievementDisplayVisibility(true);
        SetColor(RingColors.DxGreen, false);
        WriteInteger(Statistics.DxScoreStats.DxScore, Title);
    }

    public override void Update() => WriteInteger(Statistics.DxScoreStats.DxScore, Title);

    public override void Dispose() { }
}

/// <summary>The chart's total DX score minus the points lost so far; the first loss changes its colour once.</summary>
public sealed class DxRatingReverse : AchievementDisplay
{
    private bool _stateUpdated;

    public DxRatingReverse(RingUIManager ui, Statistics statistics) : base(ui, statistics) { }

    /// <summary>
    /// Total minus what the judged notes could have given but did not: with a total of 300, 28
    /// scored out of 30 possible so far gives 28 + 300 - 30 = 298.
    /// </summary>
    private int Value
    {
        get
        {
            var dx = Statistics.DxScoreStats;
            return dx.DxScore + dx.TotalDxScore - dx.MaxAchievableDxScore;
        }
    }

    public override void Initialize()
    {
        SetColor(RingColors.DxGreen, false);
        UI.SetAchievementDisplayVisibility(true);
        WriteInteger(Value, DxRating.Title);
    }

    public override void Update()
    {
        var value = Value;
        WriteInteger(value, DxRating.Title);
        // The value equals the total only while nothing is lost.
        if (_stateUpdated || value == Statistics.DxScoreStats.TotalDxScore)
            return;
        _stateUpdated = true;
        SetColor(RingColors.DxLost, true);
    }

    public override void Dispose() { }
}
