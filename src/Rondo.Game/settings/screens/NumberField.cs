/*
 * Builds the shared row of a number setting and adds the control component T to its root;
 * NumericSetting.Build calls it and then subscribes to the returned parts, as no events are
 * connected here.
 */
using System.Numerics;
using Rondo.Engine.UI;

namespace Rondo.Game.SettingScreens;

/// <summary>The parts of a number control: − button, text field, + button, in one row.</summary>
public static class NumberField
{
    public const float Width = 300f;

    public static RectTransform Build<T>(RectTransform parent, string name, out T control, out Button decrement, out TextInput field, out Button increment)
        where T : SettingsItem, new()
    {
        var root = Widgets.Element(parent, name, new Vector2(Width, UITheme.ControlHeight));
        control = root.GameObject.AddComponent<T>();
        decrement = SettingsLook.SymbolButton(root, "-", "Decrement");
        decrement.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(UITheme.ControlHeight, UITheme.ControlHeight));
        // The field is centred between two square buttons, so the 16 left over becomes a gap of 8
        // on each side. With a control height of 40 it would be 204 wide, from 48 to 252.
        field = Widgets.TextInput(root, "", Width - 2 * UITheme.ControlHeight - 16);
        field.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Width - 2 * UITheme.ControlHeight - 16, UITheme.ControlHeight));
        field.GameObject.Name = "Field";
        increment = SettingsLook.SymbolButton(root, "+", "Increment");
        increment.RectTransform.Place(new Vector2(1, 0.5f), Vector2.Zero, new Vector2(UITheme.ControlHeight, UITheme.ControlHeight));
        return root;
    }
}
