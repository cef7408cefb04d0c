namespace Rondo.Core.Scoring;

/// <summary>Clear types, ordered: larger is better and stored results keep the maximum.</summary>
public enum ClearType
{
    NotPlayed = 0,
    Failed = 1,
    Clear = 2,
    FullCombo = 3,
    FullComboPlus = 4,
    AllPerfect = 5,
    AllPerfectPlus = 6,
}
