/*
 * Ways to trigger a pause; Gameplay starts from DoubleTap, not the zero value.
 */
using System.ComponentModel;

namespace Rondo.Core.Settings;

public enum PauseBehaviour
{
    [Description("SINGLE_TAP")] SingleTap = 0,
    [Description("DOUBLE_TAP")] DoubleTap = 1,
    [Description("HOLD")] Hold = 2,
}
