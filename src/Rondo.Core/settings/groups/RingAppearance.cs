/*
 * Numbers the ring styles explicitly; None is zero, so an uninitialised value means None.
 */
using System.ComponentModel;

namespace Rondo.Core.Settings;

public enum RingAppearance
{
    [Description("NONE")] None = 0,
    [Description("SIMPLE")] Simple = 1,
    [Description("DOTS")] Dots = 2,
    [Description("THICK")] Thick = 3,
    [Description("HANDDRAWN")] HandDrawn = 4,
}
