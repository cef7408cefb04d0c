using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Tweens;
using Rondo.Engine.UI;

namespace Rondo.Game.Hub.Popups;

// The Hub has a Widgets namespace of its own; this file means the toolkit's factory.
using Widgets = Rondo.Engine.UI.Widgets;

/// <summary>
/// A small see-through popup: a dimmed background over the screen below and a panel in the middle. It fades in
/// over 0.1 s while the panel grows from 0.9 to full size, and leaves the same way.
/// </summary>
public abstract class PopupScreen<TSelf, TData> : Screen<TSelf, TData> where TSelf : PopupScreen<TSelf, TData>, new()
{
    public const float FadeDuration = 0.1f;
    public const float DimAlpha = 0.9f;
    public const float StartScale = 0.9f;

    /// <summary>The dimmed background (a click on it is the popup's to take, never the screen's below).</summary>
    public Image? dim;

    public override bool SeeThrough => true;

    /// <summary>True while this popup is the top screen and takes keys.</summary>
    protected bool IsTop => NavigationContext?.Top == this && Visible;

    /// <summary>Prepares the root and returns the popup with its dim and a centred panel of <paramref name="size"/>.</summary>
    protected static TSelf BuildFrame(GameObject root, Vector2 size, out RectTransform panel)
    {
        var popup = ScreenTemplates.Prepare<TSelf>(root, out var content);
        popup.dim = Widgets.Panel(content, "Dim", new Color(0, 0, 0, DimAlpha * 0.75f), radius: 0);
        popup.dim.RectTransform.Stretch();
        var surface = Widgets.Panel(content, "Panel", UITheme.Surface, radius: 16);
        surface.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        panel = surface.RectTransform;
        popup.Content = panel;
        return popup;
    }

    /// <summary>The canvas size in interface units (what the panel may fill).</summary>
    protected Vector2 CanvasSize => ScreenCanvas is { } canvas && canvas.Size.X > 0 ? canvas.Size : new Vector2(1280, 720);

    public override TweenHandle OnPush()
    {
        var sequence = FadeIn(FadeDuration);
        if (Content is { } content)
        {
            content.AnchoredPosition = Vector2.Zero;
            content.Transform.LocalScale = new Vector3(StartScale);
            sequence.Join(content.Transform.TweenLocalScale(1, FadeDuration).SetEase(Ease.OutQuad));
        }
        return sequence;
    }

    public override TweenHandle OnPop()
    {
        var sequence = FadeOut(FadeDuration);
        if (Content is { } content)
            sequence.Join(content.Transform.TweenLocalScale(StartScale, FadeDuration).SetEase(Ease.InQuad));
        sequence.AppendCallback(Hide);
        return sequence;
    }

    /// <summary>Pops this popup when it is the top screen; false when it was not.</summary>
    public bool Close()
    {
        if (!IsTop)
            return false;
        return NavigationContext!.Pop();
    }

    /// <summary>
    /// While this popup is on top, keeps the keyboard focus inside it: a pointer press on the screen below
    /// (the one that opened the popup) would otherwise leave Enter pressing a button the popup covers.
    /// </summary>
    protected void KeepFocus(Selectable? fallback)
    {
        if (!IsTop || fallback is null || !fallback.IsActiveAndEnabled)
            return;
        if (UIInput.Focused is { } focused && focused.Transform.IsChildOf(Transform))
            return;
        UIInput.SetFocus(fallback, reveal: false);
    }

    /// <summary>A button with a localised label, placed in the panel's bottom row.</summary>
    protected static Button RowButton(RectTransform panel, string text, string key, float x, float width = 200)
    {
        var button = Widgets.Button(panel, text, new Vector2(width, 52));
        button.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(x, 28), new Vector2(width, 52));
        Widgets.Localize(Widgets.LabelOf(button)!, key);
        return button;
    }

    /// <summary>The bottom row of a question: Cancel on the left, the accented Confirm on the right.</summary>
    protected static (Button cancel, Button confirm) AnswerButtons(RectTransform panel)
    {
        var cancel = RowButton(panel, "Cancel", "COMMON_CANCEL", -115);
        var confirm = RowButton(panel, "Confirm", "COMMON_CONFIRM", 115);
        confirm.BaseColor = HubColors.Accent;
        Widgets.LabelOf(confirm)!.Color = HubColors.OnAccent;
        return (cancel, confirm);
    }
}
