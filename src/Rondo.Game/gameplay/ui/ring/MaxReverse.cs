/*
 * Counts down from 101 as points are lost, recolouring only when the value enters another colour
 * class.
 */
using Rondo.Core.Scoring;

namespace Rondo.Game.Gameplay.UI.Ring;

/// <summary>101 minus what the play has lost: gold from 100.5, magenta from 80, blue below.</summary>
public sealed class MaxReverse : AchievementDisplay
{
    /// <summary>
    /// Class 2 matches the gold set by Initialize, so a play without loss never bounces.
    /// </summary>
    private int _lastClearType = 2;

    public MaxReverse(RingUIManager ui, Statistics statistics) : base(ui, statistics) { }

    private double Value => 101 - Lost;

    public override void Initialize()
    {
        SetColor(RingColors.Gold, false);
        UI.SetAchievementDisplayVisibility(true);
        WriteAchievement(Value, Forward.Title);
    }

    public override void Update()
    {
        var value = Value;
        WriteAchievement(value, Forward.Title);
        // Losing 0.4 leaves 100.6 and keeps class 2; losing 0.6 leaves 100.4 and moves to class 1.
        var colorClass = value >= 100.5 ? 2 : value >= 80 ? 1 : 0;
        if (colorClass == _lastClearType)
            return;
        _lastClearType = colorClass;
        SetColor(colorClass switch { 2 => RingColors.Gold, 1 => RingColors.Magenta, _ => RingColors.Blue }, true);
    }

    public override void Dispose() { }
}
