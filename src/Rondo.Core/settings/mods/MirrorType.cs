/*
 * Numbers the mirror choices; a setting saves an enum as its integer, so renumbering members
 * changes what stored documents mean.
 */
using System.ComponentModel;

namespace Rondo.Core.Settings;

public enum MirrorType
{
    [Description("NONE")] None = 0,
    [Description("MIRROR_X")] MirrorX = 1,
    [Description("MIRROR_Y")] MirrorY = 2,
    [Description("MIRROR_XY")] MirrorXY = 3,
    [Description("RANDOM")] Random = 4,
    [Description("S_RANDOM")] SRandom = 5,
}
