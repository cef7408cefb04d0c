/*
 * Maps the metrics setting to one concrete ring display. RingUIManager calls Create with the
 * play's statistics and the earlier best, then subscribes the result's Update to the judgements
 * and calls its Initialize. Constructing a display writes no number; Disabled alone touches the
 * ring in its constructor, by hiding it.
 */
using Rondo.Core.Scoring;
using Rondo.Core.Settings;

namespace Rondo.Game.Gameplay.UI.Ring;

/// <summary>Builds the ring display the metrics settings choose.</summary>
public static class AchievementDisplays
{
    /// <param name="best">The personal best from before this play (for <see cref="AchievementType.HighestAchievementBorder"/>).</param>
    public static AchievementDisplay Create(AchievementType type, RingUIManager ui, Statistics statistics, Metrics metrics, double best)
    {
        // Read once, so the three border displays and the personal-best one keep this value for
        // their lifetime; a later change of the setting shows only after a new display is created.
        var always = metrics.AlwaysShowAchievement.Value;
        return type switch
        {
            AchievementType.Disabled => new Disabled(ui, statistics),
            AchievementType.Forward => new Forward(ui, statistics),
            AchievementType.Reverse => new Reverse(ui, statistics),
            AchievementType.MaxReverse => new MaxReverse(ui, statistics),
            AchievementType.HighestAchievementBorder => new HighestAchievement(ui, statistics, best, always),
            AchievementType.SssBorder => new SssBorder(ui, statistics, always),
            AchievementType.SsBorder => new SsBorder(ui, statistics, always),
            AchievementType.SBorder => new SBorder(ui, statistics, always),
            AchievementType.Combo => new Combo(ui, statistics),
            AchievementType.DxRating => new DxRating(ui, statistics),
            AchievementType.DxRatingReverse => new DxRatingReverse(ui, statistics),
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not an achievement display mode."),
        };
    }
}
