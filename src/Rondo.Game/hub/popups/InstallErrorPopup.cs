/*
 * Shows the failures of an installation in a popup that sizes itself to their text. Build lays out
 * the title, the scroll area and the OK button with a provisional height. OnDataChanged then
 * writes the text, measures it with ConfirmationPopup.Measure and derives the heights of the
 * label, the scroll content and the frame from that one number. Update keeps the focus on OK and
 * handles the keys.
 */
using System.Numerics;
using Rondo.Core.Library.Install;
using Rondo.Engine;
using Rondo.Engine.Input;
using Rondo.Engine.Text;
using Rondo.Engine.UI;

namespace Rondo.Game.Hub.Popups;

// The Hub has a Widgets namespace of its own; this file means the toolkit's factory.
using Widgets = Rondo.Engine.UI.Widgets;

/// <summary>
/// Lists what an installation could not install, one line per failure (name and reason), scrolling when the
/// list is longer than the view. OK, Enter or Escape closes it.
/// </summary>
public sealed class InstallErrorPopup : PopupScreen<InstallErrorPopup, InstallErrorPopup.Options>
{
    public sealed record Options(Failures failures);

    /// <summary>
    /// The width at which the text is wrapped for measuring; the frame is 64 wider.
    /// </summary>
    public const float BodyWidth = 496;
    public const float ExtraHeight = 117;

    public Label? title;
    public Label? body;
    public ScrollView? scroll;
    public Button? okButton;

    public static void RegisterTemplate() => ScreenTemplates.Register(Build);

    private static InstallErrorPopup Build(GameObject root)
    {
        var popup = BuildFrame(root, new Vector2(BodyWidth + 64, 400), out var panel);
        popup.title = Widgets.Label(panel, "Some items were not installed", 26, HubColors.Title, HorizontalAlignment.Center);
        popup.title.RectTransform.AnchorMin = new Vector2(0, 1);
        popup.title.RectTransform.AnchorMax = new Vector2(1, 1);
        popup.title.RectTransform.Pivot = new Vector2(0.5f, 1);
        popup.title.RectTransform.SetOffsets(new Vector2(24, -56), new Vector2(-24, -16));
        Widgets.Localize(popup.title, "POPUP_INSTALL_ERRORS_TITLE");
        popup.scroll = Widgets.ScrollArea(panel, "Failures", new Vector2(BodyWidth + 32, 200));
        popup.scroll.RectTransform.Stretch(16, 96, 16, 60);
        popup.body = Widgets.Label(popup.scroll.Content!, "", 20, UITheme.Primary1000, HorizontalAlignment.Left);
        popup.body.Wrap = true;
        // Needed because the body is set from ToRichText, whose markup would otherwise show as
        // text.
        popup.body.RichText = true;
        popup.body.Vertical = VerticalAlignment.Top;
        popup.body.RectTransform.AnchorMin = new Vector2(0, 1);
        popup.body.RectTransform.AnchorMax = new Vector2(1, 1);
        popup.body.RectTransform.Pivot = new Vector2(0.5f, 1);
        popup.okButton = RowButton(panel, "OK", "COMMON_OK", 0);
        popup.okButton.Clicked += () => popup.Close();
        return popup;
    }

    protected internal override void OnDataChanged()
    {
        if (body is null || Content is null || scroll?.Content is null)
            return;
        body.Text = Data?.failures.ToRichText() ?? "";
        // The text has to be set before this, as Measure reads it from the label together with the
        // font settings.
        var textHeight = ConfirmationPopup.Measure(body, BodyWidth).Y;
        // The label hangs from the top of the content and is textHeight + 8 high, the same height
        // the content gets below.
        body.RectTransform.SetOffsets(new Vector2(8, -textHeight - 8), new Vector2(-8, 0));
        scroll.Content.SizeDelta = new Vector2(0, textHeight + 8);
        // Text 100 high gives a frame of 100 + 117 + 60 = 277. Long lists stop at 64 less than the
        // canvas height, and the rest is reached by scrolling.
        var height = Math.Min(textHeight + ExtraHeight + 60, CanvasSize.Y - 64);
        Content.SizeDelta = new Vector2(BodyWidth + 64, height);
        if (okButton is not null)
            UIInput.SetFocus(okButton, reveal: false);
    }

    protected override void Update()
    {
        KeepFocus(okButton);
        // Keys count only while this popup is on top, so one meant for a screen above does not
        // close it.
        if (IsTop && (InputSystem.GetKeyDown(Key.Escape) || InputSystem.GetKeyDown(Key.Return) || InputSystem.GetKeyDown(Key.KeypadEnter)))
            Close();
    }
}
