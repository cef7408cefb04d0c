/*
 * Turns a clear type into the icon pair shown during play, where either all-perfect type also sets
 * the first icon to full combo plus.
 */
namespace Rondo.Core.Scoring;

/// <summary>The two indicators shown during play: full combo (<see cref="Fc"/>) and all perfect (<see cref="Ap"/>).</summary>
public readonly record struct ClearTypeIndicators(IndicatorIcon Fc, IndicatorIcon Ap)
{
    /// <summary>
    /// Only values above the top type throw; NotPlayed, Failed and Clear reach the last arm, which
    /// hides both icons.
    /// </summary>
    public static ClearTypeIndicators For(ClearType clearType) => clearType switch
    {
        ClearType.FullCombo => new(IndicatorIcon.FullCombo, IndicatorIcon.Hidden),
        ClearType.FullComboPlus => new(IndicatorIcon.FullComboPlus, IndicatorIcon.Hidden),
        ClearType.AllPerfect => new(IndicatorIcon.FullComboPlus, IndicatorIcon.AllPerfect),
        ClearType.AllPerfectPlus => new(IndicatorIcon.FullComboPlus, IndicatorIcon.AllPerfectPlus),
        > ClearType.AllPerfectPlus => throw new ArgumentOutOfRangeException(nameof(clearType), clearType, "Unknown clear type."),
        _ => new(IndicatorIcon.Hidden, IndicatorIcon.Hidden),
    };
}
