using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Input;
using Rondo.Engine.Text;
using Rondo.Engine.UI;

namespace Rondo.Game.Hub.Popups;

// The Hub has a Widgets namespace of its own; this file means the toolkit's factory.
using Widgets = Rondo.Engine.UI.Widgets;

/// <summary>
/// Asks the player to confirm an action. Cancel (or Escape) closes it and runs <see cref="Options.onCancel"/>;
/// Confirm closes it and runs <see cref="Options.onConfirm"/>. Cancel has the focus, so Enter alone never
/// confirms a destructive action by accident.
/// </summary>
public sealed class ConfirmationPopup : PopupScreen<ConfirmationPopup, ConfirmationPopup.Options>
{
    /// <summary>The question (already in the player's language; shown as plain text) and what each answer does.</summary>
    public sealed record Options(string message, Action? onConfirm = null, Action? onCancel = null);

    public const float MinWidth = 400;
    public const float ExtraHeight = 166;

    public Label? message;
    public Button? confirmButton;
    public Button? cancelButton;

    public static void RegisterTemplate() => ScreenTemplates.Register(Build);

    private static ConfirmationPopup Build(GameObject root)
    {
        var popup = BuildFrame(root, new Vector2(640, 300), out var panel);
        popup.message = Widgets.Label(panel, "", 24, UITheme.Primary1000, HorizontalAlignment.Center);
        popup.message.Wrap = true;
        popup.message.RichText = true;
        popup.message.RectTransform.Stretch(32, 100, 32, 32);
        var (cancel, confirm) = AnswerButtons(panel);
        popup.cancelButton = cancel;
        popup.confirmButton = confirm;
        popup.cancelButton.Clicked += popup.Cancel;
        popup.confirmButton.Clicked += popup.Confirm;
        return popup;
    }

    protected internal override void OnDataChanged()
    {
        if (message is null || Content is null)
            return;
        message.Text = Transitions.RichTextEscape.Escape(Data?.message ?? "");
        // As wide as the text wants within the canvas (at least MinWidth), as tall as the text plus the buttons.
        var canvas = CanvasSize;
        var maxWidth = Math.Max(MinWidth, canvas.X - 32);
        var width = Math.Clamp(Measure(message, maxWidth - 64).X + 64, MinWidth, maxWidth);
        var height = Math.Min(Measure(message, width - 64).Y + ExtraHeight, canvas.Y - 32);
        Content.SizeDelta = new Vector2(width, height);
        if (cancelButton is not null)
            UIInput.SetFocus(cancelButton, reveal: false);
    }

    private static TextLayout? s_measure;

    /// <summary>The size of <paramref name="label"/>'s text wrapped at <paramref name="maxWidth"/> (0: one line per paragraph).</summary>
    internal static Vector2 Measure(Label label, float maxWidth)
    {
        var layout = s_measure ??= new TextLayout(label.Font);
        layout.Font = label.Font;
        layout.FontSize = label.FontSize;
        layout.RichText = label.RichText;
        layout.LineSpacing = label.LineSpacing;
        layout.MaxWidth = maxWidth;
        layout.Build(label.Text);
        return layout.Size;
    }

    public void Cancel()
    {
        var options = Data;
        if (Close())
            options?.onCancel?.Invoke();
    }

    public void Confirm()
    {
        var options = Data;
        if (Close())
            options?.onConfirm?.Invoke();
    }

    protected override void Update()
    {
        KeepFocus(cancelButton);
        if (IsTop && InputSystem.GetKeyDown(Key.Escape))
            Cancel();
    }
}
