using Rondo.Core.Scoring;

namespace Rondo.Game.Gameplay.UI.Ring;

/// <summary>
/// How far the play can still end above the personal best from before it. Once the best is out of reach the
/// number hides for the rest of the play, or turns rust and shows the shortfall when the number shows always.
/// </summary>
public sealed class HighestAchievement : AchievementDisplay
{
    public const string ImprovementTitle = "IMPROVEMENT";
    public const string ToBestTitle = "TO BEST";

    private readonly double _best;
    private readonly bool _alwaysShow;
    private bool _hasDisadvantage;

    /// <param name="best">The achievement of the best play before this one; 0 when never played.</param>
    /// <param name="alwaysShow">The metrics setting that keeps a lost number on the ring.</param>
    public HighestAchievement(RingUIManager ui, Statistics statistics, double best, bool alwaysShow) : base(ui, statistics)
    {
        _best = best;
        _alwaysShow = alwaysShow;
    }

    private double Value => 101 - Lost - _best;

    public override void Initialize()
    {
        UI.SetAchievementDisplayVisibility(true);
        SetColor(RingColors.Gold, false);
        WriteAchievement(Value, ImprovementTitle);
    }

    public override void Update()
    {
        var value = Value;
        if (value >= 0)
        {
            WriteAchievement(value, ImprovementTitle);
            return;
        }
        if (!_hasDisadvantage)
        {
            if (!_alwaysShow)
            {
                UI.SetAchievementDisplayVisibility(false);
                _hasDisadvantage = true;
                return;
            }
            SetColor(RingColors.Rust, false);
        }
        WriteAchievement(-value, ToBestTitle);
    }

    public override void Dispose() { }
}
