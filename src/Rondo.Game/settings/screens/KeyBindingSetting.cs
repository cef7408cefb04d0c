using System.Numerics;
using Rondo.Core.Settings;
using Rondo.Engine.Input;
using Rondo.Engine.Localisation;
using Rondo.Engine.Text;
using Rondo.Engine.UI;

namespace Rondo.Game.SettingScreens;

/// <summary>
/// The key of one button: click (or Return / Space), then press the new key. A key another button already has is
/// refused, and the row says which button has it.
/// </summary>
public sealed class KeyBindingSetting : SettingsItem<string>
{
    public const string WaitingKey = "SETTINGS_KEY_PRESS";
    public const string TakenKey = "SETTINGS_KEY_TAKEN";

    public KeyCaptureButton? button;
    public Label? keyText;
    public Label? message;

    public const float Width = 320f;

    public override float Height => UITheme.ControlHeight + 30;

    public static KeyBindingSetting Build(RectTransform parent)
    {
        var root = Widgets.Element(parent, "KeyBindingSetting", new Vector2(Width, UITheme.ControlHeight + 30));
        var control = root.GameObject.AddComponent<KeyBindingSetting>();
        var background = Widgets.Panel(root, "Key", UITheme.Control, size: new Vector2(200, UITheme.ControlHeight));
        background.RectTransform.Place(new Vector2(1, 1), Vector2.Zero, new Vector2(200, UITheme.ControlHeight));
        control.button = background.GameObject.AddComponent<KeyCaptureButton>();
        control.button.TargetGraphic = background;
        control.keyText = Widgets.Label(background.RectTransform, "", 22, UITheme.Primary1000, HorizontalAlignment.Center);
        control.keyText.RectTransform.Stretch(6, 0, 6, 0);
        control.message = Widgets.Label(root, "", 17, SettingsLook.Warning, HorizontalAlignment.Right);
        control.message.RectTransform.Place(new Vector2(1, 0), Vector2.Zero, new Vector2(Width, 28));
        control.button.WaitingChanged += control.ShowKey;
        control.button.KeyCaptured += control.OnKeyCaptured;
        return control;
    }

    /// <summary>The message shown under the key (empty when there is none).</summary>
    public string Message => message!.Text;

    protected override void OnInitialize()
    {
        message!.Text = "";
        ShowKey();
    }

    private void ShowKey()
    {
        if (button!.Waiting)
        {
            Widgets.Localize(keyText!, WaitingKey);
            return;
        }
        OptionGrid.SetText(keyText!, null, Value ?? "");
    }

    private void OnKeyCaptured(Key key)
    {
        var name = key.ToString();
        if (!config!.TryGetTag(out KeyBindingTag? tag))
        {
            Value = name;
        }
        else if (tag.TryBind(name) is { } other)
        {
            message!.Text = Localization.Get(TakenKey, name, other + 1);
            ShowKey();
            return;
        }
        else
        {
            // The group stored it (with its listeners told); the document still has to be written.
            document!.SaveInternal();
            RaiseCommitted();
        }
        message!.Text = "";
        ShowKey();
    }
}
