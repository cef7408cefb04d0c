/*
 * Supplies the palette and default sizes that Widgets gives to the parts it builds, so a changed
 * value shows in controls built afterwards.
 */
using Rondo.Engine.Graphics;

namespace Rondo.Engine.UI;

/// <summary>The colours and sizes the default widgets are built with.</summary>
public static class UITheme
{
    /// <summary>
    /// The shades run from lightest at 1000 to darkest at 50.
    /// </summary>
    public static readonly Color Primary1000 = new(0.94f, 0.97f, 1f);
    public static readonly Color Primary900 = new(0.84f, 0.93f, 1f);
    public static readonly Color Primary700 = new(0.42f, 0.75f, 0.94f);
    public static readonly Color Primary500 = new(0.22f, 0.33f, 0.42f);
    public static readonly Color Primary100 = new(0.05f, 0.07f, 0.11f);
    public static readonly Color Primary50 = new(0.02f, 0.04f, 0.07f);

    /// <summary>Panels and cards.</summary>
    public static readonly Color Surface = new(0.09f, 0.12f, 0.17f);
    /// <summary>Controls' resting background.</summary>
    public static readonly Color Control = new(0.16f, 0.21f, 0.28f);
    /// <summary>Secondary text.</summary>
    public static readonly Color Muted = new(0.62f, 0.7f, 0.78f);

    /// <summary>
    /// Constants, so that Widgets.Label and Widgets.Panel can use them as default parameter values.
    /// </summary>
    public const float FontSize = 22f;
    public const int Radius = 10;
    public const float ControlHeight = 44f;
}
