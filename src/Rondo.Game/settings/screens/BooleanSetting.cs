/*
 * Draws an on/off switch whose whole background is the click target, with a knob and a label on
 * top. Build creates the widgets and wires the click; OnInitialize then shows the stored Value
 * without motion. A click flips Value and redraws with a tween. Both paths go through Draw, which
 * turns the state into positions, text and colours.
 */
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Text;
using Rondo.Engine.Tweens;
using Rondo.Engine.UI;

namespace Rondo.Game.SettingScreens;

/// <summary>An on/off switch: a click, Return or Space flips it.</summary>
public sealed class BooleanSetting : SettingsItem<bool>
{
    public const string OnText = "ON";
    public const string OffText = "OFF";

    private const float Width = 150f;
    private const float KnobInset = 7f;

    public Button? button;
    public RectTransform? buttonTop;
    public Image? background;
    public Image? selectionGlow;
    public Label? text;
    private TweenHandle _animationSequence;

    public static BooleanSetting Build(RectTransform parent)
    {
        var root = Widgets.Element(parent, "BooleanSetting", new Vector2(Width, UITheme.ControlHeight));
        var control = root.GameObject.AddComponent<BooleanSetting>();
        control.selectionGlow = Widgets.Panel(root, "Glow", UITheme.Primary700.WithAlpha(0.35f), 14);
        control.selectionGlow.RectTransform.Stretch(-4, -4, -4, -4);
        control.selectionGlow.RaycastTarget = false;
        control.background = Widgets.Panel(root, "Background", UITheme.Primary50, 12);
        control.background.RectTransform.Stretch();
        control.button = control.background.GameObject.AddComponent<Button>();
        control.button.TargetGraphic = control.background;
        var knob = Widgets.Element(control.background.RectTransform, "Knob", new Vector2(30, 30)).GameObject.AddComponent<Image>();
        knob.Sprite = UISprites.Circle(15);
        knob.Color = UITheme.Primary700;
        // The knob lies over the button, so it lets clicks through to the background beneath.
        knob.RaycastTarget = false;
        control.buttonTop = knob.RectTransform;
        control.buttonTop.Place(new Vector2(0, 0.5f), new Vector2(KnobInset, 0), new Vector2(30, 30));
        control.text = Widgets.Label(control.background.RectTransform, OffText, 20, SettingsLook.OffText, HorizontalAlignment.Center);
        control.text.RectTransform.Stretch(48, 0, 8, 0);
        control.button.Clicked += control.OnClicked;
        return control;
    }

    protected override void OnInitialize() => Draw(Value, animate: false);

    private void OnClicked()
    {
        Value = !Value;
        Draw(Value, animate: true);
    }

    private void Draw(bool on, bool animate)
    {
        // A second click can come while the last move is still running. Completing that first puts
        // everything at its end state, so the old tweens cannot go on writing over the new values.
        if (_animationSequence.IsActive) _animationSequence.Complete();
        text!.Text = on ? OnText : OffText;
        // The offset runs from the left edge: 7 when off, 150 - 30 - 7 = 113 when on, which leaves
        // the same 7 gap at the right of the 30 wide knob.
        var target = new Vector2(on ? Width - 30 - KnobInset : KnobInset, 0);
        var color = on ? UITheme.Primary1000 : UITheme.Primary50;
        var textColor = on ? UITheme.Primary50 : SettingsLook.OffText;
        var glow = (on ? 1f : 0f) * 0.35f;
        // The text sits on the side the knob leaves free.
        text.RectTransform.Stretch(on ? 8 : 48, 0, on ? 48 : 8, 0);
        // The sequence below has no tween for the background, so when animating, the new
        // background colour is handed over only here.
        button!.BaseColor = color;
        if (!animate)
        {
            buttonTop!.AnchoredPosition = target;
            background!.Color = color;
            text.Color = textColor;
            selectionGlow!.Color = selectionGlow.Color.WithAlpha(glow);
            return;
        }
        // On is quick; off overshoots a little, like a switch let go.
        var duration = on ? 0.1f : 0.4f;
        var ease = on ? Ease.OutQuart : Ease.OutBack;
        var glowImage = selectionGlow!;
        // The handle is kept so that the next Draw can finish this sequence.
        _animationSequence = Tween.Sequence()
            .Join(buttonTop!.TweenAnchoredPosition(target, duration).SetEase(ease))
            .Join(text.TweenColor(textColor, duration).SetEase(ease))
            .Join(glowImage.TweenColor(glowImage.Color.WithAlpha(glow), duration).SetEase(ease));
    }
}
