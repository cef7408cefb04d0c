/*
 * Selects the render scale in Graphics: 0.5 for Performance, otherwise 1.0.
 */
using System.ComponentModel;

namespace Rondo.Core.Settings;

public enum QualityLevelType
{
    [Description("HIGH_QUALITY")] HighQuality = 0,
    [Description("PERFORMANCE")] Performance = 1,
}
