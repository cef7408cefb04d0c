using System.ComponentModel;

namespace Rondo.Core.Settings;

/// <summary>What happens when the life-drain health runs out.</summary>
public enum LifeDrainFailAction
{
    [Description("RESTART")] Restart = 0,
    [Description("IGNORE")] Ignore = 1,
    [Description("OVERFLOW")] Overflow = 2,
    [Description("FAIL")] Fail = 3,
}
