using System.ComponentModel;

namespace Rondo.Core.Settings;

/// <summary>A set of judgement grades: bit n is the flag of grade n.</summary>
[Flags]
public enum JudgementSelections
{
    None = 0,
    [Description("CRITICAL")] Critical = 1,
    [Description("PERFECT")] Perfect = 2,
    [Description("GREAT")] Great = 4,
    [Description("GOOD")] Good = 8,
    [Description("MISS")] Miss = 16,
    Base = 30,
    All = 31,
}
