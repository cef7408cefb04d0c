using System.Numerics;
using Rondo.Engine.Graphics;
using Rondo.Engine.UI;

namespace Rondo.Game.SettingScreens;

/// <summary>Colours and sizes shared by the settings and mod screens.</summary>
public static class SettingsLook
{
    public static readonly Color TabIdle = new(0.69f, 0.78f, 0.82f);
    public static readonly Color OffText = new(0.36f, 0.45f, 0.53f);
    public static readonly Color Warning = new(1f, 0.62f, 0.36f);

    /// <summary>Width of every control; the row's description takes the rest.</summary>
    public const float ControlWidth = 460f;

    /// <summary>Height of one option button in the option lists.</summary>
    public const float OptionHeight = 40f;

    /// <summary>A small square button with a symbol (the − and + of the number controls).</summary>
    public static Button SymbolButton(RectTransform parent, string symbol, string name)
    {
        var button = Widgets.Button(parent, symbol, new Vector2(UITheme.ControlHeight, UITheme.ControlHeight));
        button.GameObject.Name = name;
        return button;
    }
}
