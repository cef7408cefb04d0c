using Rondo.Core.Scoring;
using Rondo.Engine.Graphics;
using Rondo.Game.Gameplay.Flow;

namespace Rondo.Game.Gameplay.Notes;

/// <summary>The primary colour of a grade, for hold effects; a critical perfect shows as perfect unless critical is shown.</summary>
internal static class JudgementTint
{
    // A switch rather than a table: the first hold glow of a play allocates no static array.
    public static Color Primary(JudgeGrade grade)
    {
        var g = Math.Clamp((int)grade, 0, 4);
        if (g == 0 && !Persistent.Settings.Metrics.ShowCritical.Value)
            g = 1;
        return g switch
        {
            0 => new Color(1f, 0.9607843f, 0.02980392f, 1f),
            1 => new Color(1f, 0.6509804f, 0f, 1f),
            2 => new Color(0.9568627f, 0f, 0.7058824f, 1f),
            3 => new Color(0.1921569f, 0.7725490f, 0f, 1f),
            _ => new Color(0.6784314f, 0.6784314f, 0.6784314f, 1f),
        };
    }
}
