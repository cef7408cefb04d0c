/*
 * Numbered choices whose descriptions, not member names, form the label keys when EnumOptions
 * lists them: MaxReverse gives ENUMS_ACHIEVEMENTTYPE_REVERSE_MAX, and the options follow
 * declaration order.
 */
using System.ComponentModel;

namespace Rondo.Core.Settings;

public enum AchievementType
{
    [Description("DISABLED")] Disabled = 0,
    [Description("FORWARD")] Forward = 1,
    [Description("REVERSE")] Reverse = 2,
    [Description("REVERSE_MAX")] MaxReverse = 3,
    [Description("HIGHEST_ACHIEVEMENT")] HighestAchievementBorder = 4,
    [Description("SSS")] SssBorder = 5,
    [Description("SS")] SsBorder = 6,
    [Description("S")] SBorder = 7,
    [Description("COMBO")] Combo = 8,
    [Description("DX_RATING")] DxRating = 9,
    [Description("DX_RATING_REVERSE")] DxRatingReverse = 10,
}
