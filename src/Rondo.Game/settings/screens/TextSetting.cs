/*
 * Edits a string setting in one text field: OnInitialize shows the stored value without raising an
 * event, and OnEndEdit assigns the typed text to Value, which stores and saves it.
 */
using System.Numerics;
using Rondo.Engine.UI;

namespace Rondo.Game.SettingScreens;

/// <summary>A line of text, stored as typed when the editing ends (Return, or the focus moving on).</summary>
public sealed class TextSetting : SettingsItem<string>
{
    public TextInput? inputField;

    public static TextSetting Build(RectTransform parent)
    {
        var root = Widgets.Element(parent, "TextSetting", new Vector2(SettingsLook.ControlWidth, UITheme.ControlHeight));
        var control = root.GameObject.AddComponent<TextSetting>();
        control.inputField = Widgets.TextInput(root, "", SettingsLook.ControlWidth);
        control.inputField.RectTransform.Stretch();
        control.inputField.EndEdit += control.OnEndEdit;
        return control;
    }

    protected override void OnInitialize() => inputField!.SetTextWithoutNotify(Value ?? "");

    private void OnEndEdit(string text)
    {
        // Unchanged text is not committed, so merely leaving the field saves nothing; null counts
        // as empty.
        if (text != (Value ?? "")) Value = text;
    }
}
