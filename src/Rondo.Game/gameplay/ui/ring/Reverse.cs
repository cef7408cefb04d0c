/*
 * Counts down from 100 by comparing the achievement with the most the judged notes could give
 * without the bonus. Update bounces the number into magenta or blue on entering those ranges.
 */
using Rondo.Core.Scoring;

namespace Rondo.Game.Gameplay.UI.Ring;

/// <summary>100 minus what the play has lost (the break bonus raises it up to 101): magenta below 97, blue below 80.</summary>
public sealed class Reverse : AchievementDisplay
{
    private int _lastClearType = 2;

    public Reverse(RingUIManager ui, Statistics statistics) : base(ui, statistics) { }

    /// <summary>
    /// The achievement includes the break bonus but MaxAchievable does not: 50.3 earned against 50
    /// gives 100.3, while 49 against 50 gives 99.
    /// </summary>
    private double Value => Achievement - Statistics.AchievementStats.MaxAchievable + 100;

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
        if (value >= 97)
            _lastClearType = 2;
        else if (value >= 80)
        {
            if (_lastClearType != 1)
            {
                _lastClearType = 1;
                SetColor(RingColors.Magenta, true);
            }
        }
        else if (_lastClearType != 0)
        {
            _lastClearType = 0;
            SetColor(RingColors.Blue, true);
        }
    }

    public override void Dispose() { }
}
