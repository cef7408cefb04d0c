/*
 * Draws small live pictures of what a setting does. SettingPreviews.For picks a factory by owner
 * and setting identifier, and the factory makes the root element, adds the preview component and
 * calls its Build, which creates the shapes. From then on each preview's Update reads the settings
 * document every frame and moves, sizes or recolours those shapes, so no change events are needed.
 * The factory leaves document unset, and Update does nothing until it is assigned.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Text;
using Rondo.Engine.Timing;
using Rondo.Engine.UI;
using Rondo.Game.Gameplay.Theme.Art;

namespace Rondo.Game.SettingScreens;

/// <summary>
/// A small live picture under a row's description that shows what the value does (how fast a note travels, how
/// large the field or a note is, which colour a star has). It reads the setting every frame, so it follows the
/// control at once.
/// </summary>
public abstract class SettingPreview : Component
{
    public const float PreviewHeight = 64f;

    public Core.Settings.Settings? document;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()!;

    /// <summary>
    /// Every size uses the same circle sprite, stretched to fit. Raycasts are off so the picture
    /// doesn't take pointer input from the controls around it.
    /// </summary>
    protected static Image Dot(RectTransform parent, string name, float size, Color color)
    {
        var image = Widgets.Element(parent, name, new Vector2(size, size)).GameObject.AddComponent<Image>();
        image.Sprite = UISprites.Circle(16);
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    protected static Label Caption(RectTransform parent, Vector2 at) =>
        PlaceCaption(Widgets.Label(parent, "", 17, UITheme.Muted), at);

    private static Label PlaceCaption(Label label, Vector2 at)
    {
        label.RectTransform.Place(new Vector2(0, 0.5f), at, new Vector2(120, 26));
        return label;
    }
}

/// <summary>The previews by the setting they belong to (owner identifier, setting identifier); none for the others.</summary>
public static class SettingPreviews
{
    /// <summary>
    /// Returns a factory rather than a preview, so nothing is built until a parent is given.
    /// Callers must handle null, the answer for any other pair. The two play area settings share
    /// one picture because it shows both values.
    /// </summary>
    public static Func<RectTransform, SettingPreview>? For(string owner, string setting) => (owner, setting) switch
    {
        ("GAMEPLAY", "TAP_SPEED") => parent => Make<NoteTravelPreview>(parent, touch: false),
        ("GAMEPLAY", "TOUCH_SPEED") => parent => Make<NoteTravelPreview>(parent, touch: true),
        ("GAMEPLAY", "PLAY_AREA_SIZE") or ("GAMEPLAY", "PLAY_AREA_VERTICAL_OFFSET") => parent => Make<PlayAreaPreview>(parent),
        ("GAMEPLAY", "NOTE_SCALE") => parent => Make<NoteScalePreview>(parent),
        ("THEME", "ALT_STAR_COLOR") => parent => Make<StarColourPreview>(parent),
        ("THEME", "SKIN") => parent => Make<SkinPreview>(parent),
        _ => null,
    };

    /// <summary>
    /// Build is not part of the base class and its parameters differ, so each type is called by
    /// name here. A new preview type needs its own branch, or its shapes are never made. touch
    /// matters only to NoteTravelPreview.
    /// </summary>
    private static T Make<T>(RectTransform parent, bool touch = false) where T : SettingPreview, new()
    {
        var root = Widgets.Element(parent, "Preview", new Vector2(360, SettingPreview.PreviewHeight));
        root.AnchorMin = root.AnchorMax = root.Pivot = new Vector2(0, 1);
        var preview = root.GameObject.AddComponent<T>();
        if (preview is NoteTravelPreview travel) travel.Build(touch);
        else if (preview is PlayAreaPreview area) area.Build();
        else if (preview is NoteScalePreview scale) scale.Build();
        else if (preview is StarColourPreview star) star.Build();
        else if (preview is SkinPreview skin) skin.Build();
        return preview;
    }
}

/// <summary>A note crossing its lane (or a touch closing in) in the time the speed gives it, again and again.</summary>
public sealed class NoteTravelPreview : SettingPreview
{
    private const float Lane = 240f;
    /// <summary>
    /// Seconds the note waits at its goal before the next run starts.
    /// </summary>
    private const float Rest = 0.35f;
    private bool _touch;
    private Image? _note;
    private Label? _caption;
    /// <summary>
    /// Seconds into the current cycle, which is one approach plus the rest.
    /// </summary>
    private float _time;

    public void Build(bool touch)
    {
        _touch = touch;
        var track = Widgets.Panel(RectTransform, "Lane", UITheme.Control, 2, new Vector2(Lane, 4));
        track.RaycastTarget = false;
        // A touch gets a circle of 56, the size its closing dot starts from in Update; a tap gets
        // a thin lane.
        track.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(touch ? 56 : Lane, touch ? 56 : 4));
        if (touch) { track.Sprite = UISprites.Circle(16); track.Color = UITheme.Control.WithAlpha(0.6f); }
        _note = Dot(RectTransform, "Note", 22, touch ? Palette.Star : Palette.Single);
        _note.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(22, 22));
        _caption = Caption(RectTransform, new Vector2(Lane + 16, 0));
    }

    /// <summary>Seconds one approach takes now.</summary>
    public double Duration => _touch ? document!.Gameplay.TouchDuration : document!.Gameplay.TapDuration;

    protected override void Update()
    {
        if (document is null || _note is null) return;
        // The floor keeps the division below away from zero and negative durations.
        var duration = (float)Math.Max(0.01, Duration);
        // Unscaled time keeps the approach at its real pace when game time is slowed or paused.
        // With a duration of 0.5 the cycle is 0.85 long: at 0.25 the note is halfway, and from 0.5
        // to the end t stays at 1.
        _time = (_time + Time.UnscaledDeltaTime) % (duration + Rest);
        var t = Math.Min(1f, _time / duration);
        if (_touch)
        {
            // Shrinks from 56 to 16. The position is that of the left edge, so it moves in by half
            // the size to hold the centre at 28: at t = 0.5 the size is 36 and the edge is at 10.
            var size = 56f - 40f * t;
            _note.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(28 - size / 2, 0), new Vector2(size, size));
            _note.Color = Palette.Star.WithAlpha(0.35f + 0.65f * t);
        }
        else
        {
            // Stops one note width short, at 218, so the note's right edge meets the lane's end at
            // 240.
            _note.RectTransform.AnchoredPosition = new Vector2((Lane - 22) * t, 0);
        }
        _caption!.Text = duration.ToString("0.00", CultureInfo.InvariantCulture) + " s";
    }
}

/// <summary>The play field's ring inside a 16:9 screen, at its size and height.</summary>
public sealed class PlayAreaPreview : SettingPreview
{
    private Image? _ring;
    private const float ScreenHeight = 60f;

    public void Build()
    {
        var screen = Widgets.Panel(RectTransform, "Screen", UITheme.Primary100, 4, new Vector2(ScreenHeight * 16 / 9, ScreenHeight));
        screen.RaycastTarget = false;
        screen.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(ScreenHeight * 16 / 9, ScreenHeight));
        _ring = Dot(screen.RectTransform, "Ring", ScreenHeight, UITheme.Primary700.WithAlpha(0.8f));
    }

    protected override void Update()
    {
        if (document is null || _ring is null) return;
        // A value of 1 fills the screen's height and 0.5 gives a ring of 30; the clamp keeps
        // larger values from drawing past the frame.
        var size = Math.Clamp(document.Gameplay.PlayAreaSize.Value, 0f, 1f) * ScreenHeight;
        // The full range moves the ring's centre by half the screen's height: 1 gives 30 up, -0.5
        // gives 15 down.
        var offset = Math.Clamp(document.Gameplay.PlayAreaVerticalOffset.Value, -1f, 1f) * ScreenHeight * 0.5f;
        _ring.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, offset), new Vector2(size, size));
    }
}

/// <summary>A note at its size beside one at the default size.</summary>
public sealed class NoteScalePreview : SettingPreview
{
    private const float Base = 24f;
    private Image? _note;

    public void Build()
    {
        var reference = Dot(RectTransform, "Default", Base, UITheme.Control);
        reference.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(Base, Base));
        // Needs no placing here, since Update places it each frame once a document is set.
        _note = Dot(RectTransform, "Note", Base, Palette.Single);
    }

    protected override void Update()
    {
        if (document is null || _note is null) return;
        // The upper limit of 2.5 gives 60, which still fits the preview's height of 64.
        var size = Math.Clamp(document.Gameplay.NoteScale.Value, 0f, 2.5f) * Base;
        // The left edge stays at 48, so the note grows to the right and never over the reference,
        // which ends at 24.
        _note.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(Base + 24, 0), new Vector2(size, size));
    }
}

/// <summary>A tap, a star and its slide in the colours the setting gives them.</summary>
public sealed class StarColourPreview : SettingPreview
{
    private Image? _star;
    private Image? _slide;

    public void Build()
    {
        var tap = Dot(RectTransform, "Tap", 26, Palette.Single);
        tap.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(26, 26));
        _star = Dot(RectTransform, "Star", 26, Palette.Star);
        _star.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(26, 26));
        _slide = Widgets.Panel(RectTransform, "Slide", Palette.Star, 3, new Vector2(120, 8));
        _slide.RaycastTarget = false;
        _slide.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(120, 8));
    }

    protected override void Update()
    {
        if (document is null || _star is null) return;
        // With the alternative colour on, star and slide take the same colour as the tap beside
        // them.
        var color = document.Theme.UseAltStarColor.Value ? Palette.Single : Palette.Star;
        _star.Color = color;
        _slide!.Color = color;
    }
}

/// <summary>The note skin's look in brief: rounded modern notes or plain classic rings.</summary>
public sealed class SkinPreview : SettingPreview
{
    private Image? _note;
    private Image? _inner;

    public void Build()
    {
        _note = Dot(RectTransform, "Note", 36, Palette.Single);
        _note.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(36, 36));
        // A child of the note, so it is centred on it whatever the note's own place.
        _inner = Dot(_note.RectTransform, "Inner", 22, UITheme.Primary1000);
        _inner.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(22, 22));
    }

    protected override void Update()
    {
        if (document is null || _inner is null) return;
        // Any skin type other than Classic gets the modern look.
        var classic = document.Theme.SkinType.Value == Core.Settings.SkinType.Classic;
        _inner.Color = classic ? UITheme.Primary50 : UITheme.Primary1000.WithAlpha(0.85f);
        // The note is 36 wide, so a centre of 26 leaves a thin ring of 5, and one of 16 a thick
        // ring of 10.
        _inner.RectTransform.SizeDelta = classic ? new Vector2(26, 26) : new Vector2(16, 16);
    }
}
