using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Input;
using Rondo.Engine.Text;
using Rondo.Engine.UI;

namespace Rondo.Game.Hub.Popups;

// The Hub has a Widgets namespace of its own; this file means the toolkit's factory.
using Widgets = Rondo.Engine.UI.Widgets;

/// <summary>
/// Asks for a line of text. Cancel (or Escape) closes it; Confirm (or Enter in the field) does nothing while the
/// field is empty, otherwise closes it and runs <see cref="Options.onComplete"/> with the text as typed.
/// </summary>
public sealed class TextPromptPopup : PopupScreen<TextPromptPopup, TextPromptPopup.Options>
{
    public sealed record Options(string message, string defaultValue = "", Action<string>? onComplete = null);

    public Label? message;
    public TextInput? input;
    public Button? confirmButton;
    public Button? cancelButton;

    public static void RegisterTemplate() => ScreenTemplates.Register(Build);

    private static TextPromptPopup Build(GameObject root)
    {
        var popup = BuildFrame(root, new Vector2(640, 330), out var panel);
        popup.message = Widgets.Label(panel, "", 24, UITheme.Primary1000, HorizontalAlignment.Center);
        popup.message.Wrap = true;
        popup.message.RectTransform.Stretch(32, 180, 32, 28);
        popup.input = Widgets.TextInput(panel, "", 560);
        popup.input.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(560, 52));
        popup.input.CharacterLimit = 120;
        popup.input.EndEdit += _ =>
        {
            if (InputSystem.GetKeyDown(Key.Return) || InputSystem.GetKeyDown(Key.KeypadEnter))
                popup.Confirm();
        };
        var (cancel, confirm) = AnswerButtons(panel);
        popup.cancelButton = cancel;
        popup.confirmButton = confirm;
        popup.cancelButton.Clicked += popup.Cancel;
        popup.confirmButton.Clicked += () => popup.Confirm();
        return popup;
    }

    protected internal override void OnDataChanged()
    {
        if (message is not null)
            message.Text = Data?.message ?? "";
        if (input is not null)
        {
            input.Text = Data?.defaultValue ?? "";
            UIInput.SetFocus(input, reveal: false);
            input.SelectAll();
        }
    }

    public void Cancel() => Close();

    /// <summary>Closes with the entered text; false (and stays open) while the field is empty.</summary>
    public bool Confirm()
    {
        var text = input?.Text ?? "";
        if (text.Length == 0)
            return false;
        var options = Data;
        if (!Close())
            return false;
        options?.onComplete?.Invoke(text);
        return true;
    }

    protected override void Update()
    {
        KeepFocus(input);
        if (IsTop && InputSystem.GetKeyDown(Key.Escape))
            Cancel();
    }
}
