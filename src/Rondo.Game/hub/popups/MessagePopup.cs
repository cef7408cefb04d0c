/*
 * Shows one message on a panel over a dimmed background until the player closes it. Build makes
 * the widgets, OnDataChanged fills in the text and focuses OK, and both the button and the keys
 * read in Update end in Close, which pops the popup.
 */
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Input;
using Rondo.Engine.Text;
using Rondo.Engine.UI;

namespace Rondo.Game.Hub.Popups;

// The Hub has a Widgets namespace of its own; this file means the toolkit's factory.
using Widgets = Rondo.Engine.UI.Widgets;

/// <summary>A see-through popup with one message and an OK button (Enter or Escape closes it too).</summary>
public sealed class MessagePopup : Screen<MessagePopup, string>
{
    public Label? message;
    public Button? okButton;

    public override bool SeeThrough => true;

    public static void RegisterTemplate() => ScreenTemplates.Register(Build);

    private static MessagePopup Build(GameObject root)
    {
        var popup = ScreenTemplates.Prepare<MessagePopup>(root, out var content);
        var dim = Widgets.Panel(content, "Dim", new Color(0, 0, 0, 0.6f), radius: 0);
        dim.RectTransform.Stretch();
        var panel = Widgets.Panel(content, "Panel", UITheme.Surface, radius: 16);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 300));
        // Content becomes the panel alone, so the dimming stays outside it and covers the whole
        // area.
        popup.Content = panel.RectTransform;
        popup.message = Widgets.Label(panel.RectTransform, "", 24, UITheme.Primary1000, HorizontalAlignment.Center);
        popup.message.Wrap = true;
        popup.message.RichText = true;
        popup.message.RectTransform.Stretch(32, 96, 32, 32);
        popup.okButton = Widgets.Button(panel.RectTransform, "OK", new Vector2(200, 52));
        popup.okButton.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(200, 52));
        Widgets.Localize(Widgets.LabelOf(popup.okButton)!, "COMMON_OK");
        popup.okButton.Clicked += popup.Close;
        return popup;
    }

    protected internal override void OnDataChanged()
    {
        // The label reads markup, so the message is escaped: a playlist name containing "<b>"
        // shows as typed. Null gives an empty text.
        if (message is not null)
            message.Text = Transitions.RichTextEscape.Escape(Data ?? "");
        if (okButton is not null)
            UIInput.SetFocus(okButton, reveal: false);
    }

    /// <summary>
    /// Pops only while this popup is on top and visible, so a late click cannot remove another
    /// screen instead.
    /// </summary>
    public void Close()
    {
        if (NavigationContext?.Top == this && Visible)
            NavigationContext.Pop();
    }

    protected override void Update()
    {
        // Leaves the keys to whichever screen is on top.
        if (NavigationContext?.Top != this)
            return;
        if (InputSystem.GetKeyDown(Key.Escape) || InputSystem.GetKeyDown(Key.Return) || InputSystem.GetKeyDown(Key.KeypadEnter))
            Close();
    }
}
