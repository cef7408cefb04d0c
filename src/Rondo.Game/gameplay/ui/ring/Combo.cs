/*
 * Rewrites the combo after each judgement and compares two counters to notice the first break,
 * which recolours the number a single time.
 */
using Rondo.Core.Scoring;

namespace Rondo.Game.Gameplay.UI.Ring;

/// <summary>The running combo; the first miss greys it once.</summary>
public sealed class Combo : AchievementDisplay
{
    public const string Title = "COMBO";

    private bool _stateUpdated;

    public Combo(RingUIManager ui, Statistics statistics) : base(ui, statistics) { }

    public override void Initialize()
    {
        SetColor(RingColors.ComboViolet, false);
        WriteInteger(Statistics.ComboStats.LastCombo, Title);
        UI.SetAchievementDisplayVisibility(true);
    }

    public override void Update()
    {
        WriteInteger(Statistics.ComboStats.LastCombo, Title);
        // The two counts agree only while every judged note has extended one combo. Four hits and
        // a miss give 5 against 4, and MaxCombo cannot catch up.
        if (_stateUpdated || Statistics.JudgementStats.JudgedNoteCount == Statistics.ComboStats.MaxCombo)
            return;
        _stateUpdated = true;
        SetColor(RingColors.ComboBroken, true);
    }

    public override void Dispose() { }
}
