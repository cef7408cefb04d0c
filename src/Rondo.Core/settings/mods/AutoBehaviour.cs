/*
 * Names the outcomes AutoMod.GetJudgement can produce; that method throws on a value outside this
 * list.
 */
using System.ComponentModel;

namespace Rondo.Core.Settings;

public enum AutoBehaviour
{
    [Description("ALL_CRITICAL")] AllCritical = 0,
    [Description("ALL_PERFECT")] AllPerfect = 1,
    [Description("ALL_GREAT")] AllGreat = 2,
    [Description("ALL_GOOD")] AllGood = 3,
    [Description("RANDOM")] Random = 4,
}
