namespace Rondo.Core.Scoring;

/// <summary>What one clear-type indicator shows.</summary>
public enum IndicatorIcon
{
    Hidden,
    FullCombo,
    FullComboPlus,
    AllPerfect,
    AllPerfectPlus,
}
