/*
 * Shows the achievement earned so far and recolours it as it climbs. Update sorts the value into a
 * colour class and touches the colour only when the class changes, so the bounce does not restart
 * on every judgement.
 */
using Rondo.Core.Scoring;

namespace Rondo.Game.Gameplay.UI.Ring;

/// <summary>The achievement so far, counting up from 0: magenta from 80, gold from 97.</summary>
public sealed class Forward : AchievementDisplay
{
    public const string Title = "ACHIEVEMENT";

    /// <summary>
    /// Starts at 0 to match the blue that Initialize paints.
    /// </summary>
    private int _lastClearType;

    public Forward(RingUIManager ui, Statistics statistics) : base(ui, statistics) { }

    public override void Initialize()
    {
        SetColor(RingColors.Blue, false);
        UI.SetAchievementDisplayVisibility(true);
        WriteAchievement(Achievement, Title);
    }

    public override void Update()
    {
        var value = Achievement;
        WriteAchievement(value, Title);
        var colorClass = value >= 97 ? 2 : value >= 80 ? 1 : 0;
        if (colorClass == _lastClearType)
            return;
        _lastClearType = colorClass;
        if (colorClass == 2)
            SetColor(RingColors.Gold, true);
        else if (colorClass == 1)
            SetColor(RingColors.Magenta, true);
    }

    public override void Dispose() { }
}
