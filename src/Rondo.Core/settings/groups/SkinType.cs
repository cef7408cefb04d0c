/*
 * Offers the looks that the theme's skin setting chooses between, starting with Modern.
 */
using System.ComponentModel;

namespace Rondo.Core.Settings;

public enum SkinType
{
    [Description("MODERN")] Modern = 0,
    [Description("CLASSIC")] Classic = 1,
}
