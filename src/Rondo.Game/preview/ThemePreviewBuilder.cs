/*
 * Builds two fields side by side in Start, one per skin, with a column of judgement words between
 * them. Small helpers make the pieces: Child parents an object, Put adds a sprite to it, and
 * NoteBody adds the note material and its per-note values. Whatever has to move leaves a callback
 * in a shared list while it is being built. Update advances one clock, hands it to ThemeClock and
 * then runs those callbacks with it. The callbacks compute their pose from the total time, so they
 * keep no state between frames.
 */
using System.Numerics;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Text;
using Rondo.Engine.Timing;
using Rondo.Game.Gameplay.Field.Sensors;
using Rondo.Game.Gameplay.Slides.Geometry;
using Rondo.Game.Gameplay.Theme;
using Rondo.Game.Gameplay.Theme.Art;
using SettingsDocument = Rondo.Core.Settings.Settings;

namespace Rondo.Game.Preview;

/// <summary>Lays out both skins' art on two fields with the judgement words between them, and animates it.</summary>
public sealed class ThemePreviewBuilder : Component
{
    private const float Radius = FieldPieces.RingRadius;
    public SettingsDocument settings = null!;

    /// <summary>
    /// Called in Update with the total seconds since the start, not the frame's length. Entries are
    /// added during Start and stay for the component's life.
    /// </summary>
    private readonly List<Action<float>> _animations = [];
    private ThemeManager _theme = null!;
    private float _time;

    /// <summary>
    /// Needs the theme manager to exist and at least two skin configurations. The theme is stored
    /// before the fields are built, because the build methods read its colours and materials.
    /// </summary>
    protected override void Start()
    {
        _theme = ThemeManager.Instance!;
        var skins = ThemeArt.Configurations();
        BuildField(skins[0], new Vector2(-6.25f, -0.25f), RingSpriteHandlers.Load("Rings/IMG_GAME_RING_STYLE_1"), true);
        BuildField(skins[1], new Vector2(6.25f, -0.25f), RingSpriteHandlers.Load("Rings/IMG_GAME_RING_STYLE_3"), false);
        BuildJudgements(new Vector2(0, 0));
        Label("MODERN", new Vector2(-6.25f, 5.75f));
        Label("CLASSIC", new Vector2(6.25f, 5.75f));
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        // Music time loops from 0 to 3 s, so 7.5 s becomes 1.5. It is set before the callbacks
        // run, and the slide's star uses the same three-second loop, so both start over together.
        ThemeClock.SetMusicTime(_time % 3f);
        foreach (var a in _animations) a(_time);
    }

    /// <summary>
    /// Pieces are children of the field, so their positions count from its centre. Sorting orders
    /// keep the layers apart: ring and sensors from −100 to −97, buttons at −90, slide arrows from
    /// −60 up, and notes from 0.
    /// </summary>
    private void BuildField(ThemeConfiguration c, Vector2 centre, RingSpriteHandler? decoration, bool modern)
    {
        var field = new GameObject(modern ? "Modern" : "Classic");
        field.Transform.LocalPosition = new Vector3(centre, 0);
        var t = _theme;

        Put(field, c.ringSprite, Vector2.Zero, 0, 1, -100);
        if (decoration is not null)
        {
            var deco = Put(field, null, Vector2.Zero, 0, 1, -99);
            decoration.OnAssign(deco);
            _animations.Add(_ => decoration.OnUpdate(deco));
        }
        if (modern) Put(field, t.SensorOutlineSprite, Vector2.Zero, 0, 1, -98).Color = new Color(1, 1, 1, 0.55f);
        foreach (var location in SensorLayout.Locations)
        {
            var s = Put(field, c.sensorSprite, SlideGenerator.GetPosition(location), 0, 1, -97);
            // The two named sensors are lit at half strength on both skins. The others are
            // invisible on the modern field, which has the outline sprite instead, and faint on
            // the classic one.
            s.Color = location is 0xB4 or 0xE2 ? new Color(1, 1, 1, 0.5f) : modern ? Color.Clear : new Color(1, 1, 1, 0.08f);
        }
        for (var i = 0; i < 8; i++) Put(field, c.buttonSprite, SlideGenerator.GetPosition(i), 0, 1, -90);

        // Ring notes, two to a lane.
        Tap(field, c, c.tapSprite, c.exTapSprite, 0, 0.55f, t.singleColor, t.singleGradient, false, false);
        Tap(field, c, c.tapSprite, c.exTapSprite, 0, 0.9f, t.singleColor, t.singleGradient, false, true);
        // The connector drawn from lane 1 belongs with the note in lane 2 on the next line; both
        // must keep the same distance, 0.72, to lie on one circle.
        Tap(field, c, c.tapSprite, null, 1, 0.72f, t.eachColor, t.eachGradient, false, false, connectTo: 1);
        Tap(field, c, c.tapSprite, null, 2, 0.72f, t.eachColor, t.eachGradient, false, false);
        Tap(field, c, c.tapSprite, null, 3, 0.55f, t.breakColor, t.breakGradient, true, false);
        Tap(field, c, c.starSprite, c.exStarSprite, 3, 0.92f, t.breakColor, t.breakGradient, true, true, spin: true);
        Tap(field, c, c.starSprite, null, 4, 0.5f, t.starColor, t.starGradient, false, false, spin: true);
        Tap(field, c, c.starSprite, c.exStarSprite, 4, 0.88f, t.eachColor, t.eachGradient, false, true, spin: true);
        Hold(field, c, 5, 0.98f, 1.9f, t.singleColor, t.singleGradient, false, false, false);
        Hold(field, c, 6, 1.0f, 1.5f, t.breakColor, t.breakGradient, true, true, true);
        Tap(field, c, c.tapSprite, null, 7, 0.55f, t.mineColor, t.mineGradient, false, false);
        Hold(field, c, 7, 0.95f, 0.6f, t.eachColor, t.eachGradient, false, true, false, grey: true);

        // Touch notes.
        Touch(field, c, c.normalTouchSprite, 4, 0xC0, t.starGradient, t.starColor, false, 0.5f, null);
        Touch(field, c, c.starTouchSprite, 5, 0xB2, t.breakGradient, t.breakColor, true, 0.8f, null);
        Touch(field, c, c.normalTouchSprite, 4, 0xB6, t.eachGradient, t.eachColor, false, 0f, c.normalTouchTimingSprite);
        TouchHold(field, c, 0xE4, t.starColor);

        if (modern) Slide(field, c.singleStarArrowSprite, c.starSprite, t.starGradient, 7, 2);
        else Fan(field, c, 5, t.starColor);
    }

    private static Vector2 Lane(int i, float fraction)
    {
        var a = 3 * MathF.PI / 8 - i * MathF.PI / 4;
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * fraction * Radius;
    }

    /// <summary>
    /// Rotation that turns an object's local up axis to point along the lane. Lanes go clockwise in
    /// steps of 45°: lane 0 lies at 67.5°, which gives −22.5, and lane 2 at −22.5°, which gives
    /// −112.5.
    /// </summary>
    private static float LaneDegrees(int i) => (3 * MathF.PI / 8 - i * MathF.PI / 4) * 180f / MathF.PI - 90f;

    /// <summary>
    /// Builds a ring note at the fraction d of the way from the centre to the ring. The lane object
    /// carries the rotation, so the note is only moved up its local Y axis. An ex outline needs
    /// both isEx and a sprite.
    /// </summary>
    private void Tap(GameObject field, ThemeConfiguration c, Sprite sprite, Sprite? ex, int lane, float d, Color color, Texture gradient,
        bool shine, bool isEx, int connectTo = 0, bool spin = false)
    {
        var lanes = Child(field, "Lane");
        lanes.Transform.LocalEulerZ = LaneDegrees(lane);
        // Scaling the guide by d about the field's centre shrinks it in step with the note's
        // distance.
        var guide = Put(lanes, c.guideSprite, Vector2.Zero, 0, d, 0);
        guide.Color = color.WithAlpha(0.9f);
        if (connectTo != 0)
        {
            // A child of the guide, so it takes on the guide's scale as well as the lane's
            // rotation.
            var connector = Child(guide.GameObject, "Connector");
            connector.AddComponent<SpriteRenderer>().SortingOrder = 1;
            var each = connector.AddComponent<EachConnector>();
            // The theme's colour is read anew each frame. This first runs in Update, by which time
            // Initialize below has been called.
            _animations.Add(_ => each.spriteRenderer.Color = _theme.eachColor);
            each.Initialize(0, connectTo);
        }
        var holder = Child(lanes, "Holder");
        holder.Transform.LocalPosition = new Vector3(0, d * Radius, 0);
        Put(holder, c.glareSprite, Vector2.Zero, 0, 1, 8).Color = new Color(1, 1, 1, 0.35f);
        var note = NoteBody(holder, sprite, gradient, shine, 10);
        // The angle comes from total time: 200° a second, a full turn in 1.8 s.
        if (spin) _animations.Add(time => note.Transform.LocalEulerZ = time * 200f);
        if (isEx && ex is not null) Put(holder, ex, Vector2.Zero, 0, 1, 11).Color = color;
    }

    /// <summary>
    /// Builds a hold whose head is at the given fraction of the radius and whose body runs length
    /// units back towards the centre. A held note takes its own colour as shadow instead of black.
    /// </summary>
    private void Hold(GameObject field, ThemeConfiguration c, int lane, float head, float length, Color color, Texture gradient, bool shine,
        bool isEx, bool held, bool grey = false)
    {
        const float minHeight = NoteShapes.HoldHalfHeight * 2;
        var lanes = Child(field, "Lane");
        lanes.Transform.LocalEulerZ = LaneDegrees(lane);
        Put(lanes, c.guideSprite, Vector2.Zero, 0, head, 0).Color = color.WithAlpha(0.9f);
        var holder = Child(lanes, "Holder");
        holder.Transform.LocalPosition = new Vector3(0, head * Radius, 0);
        var note = NoteBody(holder, c.holdSprite, gradient, shine, 10, held ? color : Color.Black, grey);
        note.DrawMode = SpriteDrawMode.Sliced;
        // Sliced drawing lets the body grow without stretching its ends. A length of zero still
        // leaves the minimum height.
        note.Size = new Vector2(c.holdSprite.Size.X, minHeight + length);
        note.Transform.LocalPosition = new Vector3(0, minHeight / 2, 0);
        // One full body height below the body's origin: minHeight / 2 − (minHeight + length) =
        // −minHeight / 2 − length. Change the body's size or offset and this must follow.
        Put(holder, c.holdEndGlareSprite, new Vector2(0, -minHeight / 2 - length), 0, 1, 8).Color = color.WithAlpha(0.6f);
        if (isEx)
        {
            // The height by which the ex outline exceeds the plain body. Raising the outline by e
            // / 2 and making it e taller shares the excess equally between both ends, whatever the
            // length.
            var e = c.exHoldSprite.Size.Y - c.holdSprite.Size.Y;
            var ex = Put(note.GameObject, c.exHoldSprite, new Vector2(0, e / 2), 0, 1, 11);
            ex.DrawMode = SpriteDrawMode.Sliced;
            ex.Size = new Vector2(c.exHoldSprite.Size.X, e + minHeight + length);
            ex.Color = color;
        }
    }

    /// <summary>
    /// Builds a touch note from count fragments spread evenly around a centre. With open at zero or
    /// below they stay closed; a positive value sets only where in the opening cycle they start,
    /// not how far they open.
    /// </summary>
    private void Touch(GameObject field, ThemeConfiguration c, Sprite fragment, int count, int location, Texture gradient, Color centre,
        bool shine, float open, Sprite? timing)
    {
        var root = Child(field, "Touch");
        root.Transform.LocalPosition = new Vector3(SlideGenerator.GetPosition(location), 0);
        var pieces = new List<Transform>();
        for (var i = 0; i < count; i++)
        {
            // The fragment gets a rotated pivot of its own, so moving the body along local Y
            // pushes it outwards in its own direction. Four fragments stand at 0, −90, −180 and
            // −270°.
            var pivot = Child(root, "Fragment");
            pivot.Transform.LocalEulerZ = -360f * i / count;
            var body = NoteBody(pivot, fragment, gradient, shine, 9);
            pieces.Add(body.Transform);
        }
        var phase = open;
        _animations.Add(time =>
        {
            // Swings between 0 and 1, which moves the fragments out by 0 to 0.34 units.
            var a = open <= 0 ? 0 : 0.5f + 0.5f * MathF.Sin(time * 2f + phase * 6f);
            foreach (var p in pieces) p.LocalPosition = new Vector3(0, 0.34f * a, 0);
        });
        Put(root, c.touchCenterSprite, Vector2.Zero, 0, 1, 10).Color = centre;
        if (timing is not null) Put(root, timing, Vector2.Zero, 0, 1, 8);
    }

    private void TouchHold(GameObject field, ThemeConfiguration c, int location, Color centre)
    {
        var root = Child(field, "TouchHold");
        root.Transform.LocalPosition = new Vector3(SlideGenerator.GetPosition(location), 0);
        var progress = Put(root, c.touchHoldProgressSprite, Vector2.Zero, 0, 1, 7);
        progress.Material = c.touchHoldProgressMaterial;
        var block = new MaterialPropertyBlock();
        _animations.Add(time =>
        {
            // The arc runs down from 360 to 0 in four seconds, and the grey flag is set for the
            // last two of them. At 3 s the arc is 360 × (1 − 0.75) = 90, and (int)1.5 % 2 = 1
            // turns grey on.
            block.SetFloat("_Arc2", 360f * (1 - (time * 0.25f % 1)));
            block.SetInt("_Grayscale", (int)(time * 0.5f) % 2 == 1 ? 1 : 0);
            progress.SetPropertyBlock(block);
        });
        // Clockwise from the upper right, matched by index with the skin's four corner sprites.
        float[] angles = [-45, -135, 135, 45];
        for (var i = 0; i < 4; i++)
        {
            var pivot = Child(root, "Corner");
            pivot.Transform.LocalEulerZ = angles[i];
            var piece = Put(pivot, c.touchHoldFragmentSprites[i], new Vector2(0, 0.25f), 0, 1, 9);
            // Replaces the starting offset above from the first update on; the corner then moves
            // between 0.05 and 0.3.
            _animations.Add(time => piece.Transform.LocalPosition = new Vector3(0, 0.05f + 0.25f * (0.5f + 0.5f * MathF.Sin(time * 2)), 0));
        }
        Put(root, c.touchCenterSprite, Vector2.Zero, 0, 1, 10).Color = centre;
    }

    /// <summary>
    /// Lays arrows along the straight line between two buttons and sends a star down it. The two
    /// must differ, since a zero-length line has no direction to normalise.
    /// </summary>
    private void Slide(GameObject field, Sprite arrow, Sprite star, Texture gradient, int from, int to)
    {
        var a = SlideGenerator.GetPosition(from);
        var b = SlideGenerator.GetPosition(to);
        var length = Vector2.Distance(a, b);
        var dir = Vector2.Normalize(b - a);
        // The angle of the line less 90°, because the art points up when unrotated.
        var degrees = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI - 90f;
        // Only whole steps are kept, so no arrow passes the end. A line of 4 units gives 9 arrows,
        // the first at 0.106 of the way and the last at 0.956.
        var count = (int)(length / 0.42509675f);
        for (var i = 0; i < count; i++)
        {
            var f = (i + 1) * 0.42509675f / length;
            var r = Put(field, arrow, Vector2.Lerp(a, b, f), degrees, 1, -50 + i);
            r.Material = _theme.SlideArrowMaterial;
            r.InstanceParameters = ThemeShaders.ArrowParameters(f, 0.5f, 1.5f, false);
        }
        var starHolder = Child(field, "SlideStar");
        var body = NoteBody(starHolder, star, gradient, false, 12);
        _animations.Add(time =>
        {
            // The star waits at the start for 1 s, travels for 1.8 s and rests at the end for the
            // last 0.2 s of the loop. At 1.9 s it is halfway.
            var f = Math.Clamp((time % 3f - 1f) / 1.8f, 0f, 1f);
            starHolder.Transform.LocalPosition = new Vector3(Vector2.Lerp(a, b, f), 0);
            starHolder.Transform.LocalEulerZ = degrees;
            starHolder.Transform.LocalScale = new Vector3(1.2f);
        });
        _ = body;
    }

    /// <summary>
    /// The skin must supply 11 fan sprites: the index picks the sprite together with its pose and
    /// puts later arrows on top.
    /// </summary>
    private void Fan(GameObject field, ThemeConfiguration c, int start, Color color)
    {
        for (var i = 0; i < 11; i++)
        {
            var pose = SlideArrowLayout.GetFanArrowPose(start, i);
            var r = Put(field, c.fanArrowSprites[i], pose.Position, pose.SpriteDegrees, 1, -60 + i);
            r.Material = _theme.SlideArrowMaterial;
            r.Color = color.WithAlpha(0.8f);
        }
    }

    private void BuildJudgements(Vector2 centre)
    {
        var t = _theme;
        Sprite[] words = [t.criticalPerfectShine, t.criticalPerfect, t.perfectShine, t.perfect, t.great, t.good, t.miss, t.early, t.late];
        var column = new GameObject("Judgements");
        for (var i = 0; i < words.Length; i++)
        {
            // Nine words, 1.25 apart, run from 5.2 down to −4.8.
            var y = 5.2f - i * 1.25f;
            Put(column, words[i], centre + new Vector2(0, y), 0, 0.95f, 50);
        }
    }

    private static void Label(string text, Vector2 at)
    {
        var label = new GameObject(text).AddComponent<TextRenderer>();
        label.Text = text;
        label.FontSize = 0.42f;
        label.Color = new Color(0.8f, 0.85f, 1f, 0.9f);
        label.Transform.LocalPosition = new Vector3(at, 0);
    }

    /// <summary>
    /// Gives a sprite the shared note material, with gradient, shine, grey and shadow colour kept
    /// in a block of its own, so that notes differ without copies of the material. A null shadow
    /// means black.
    /// </summary>
    private SpriteRenderer NoteBody(GameObject parent, Sprite sprite, Texture gradient, bool shine, int order, Color? shadow = null, bool grey = false)
    {
        var r = Put(parent, sprite, Vector2.Zero, 0, 1, order);
        r.Material = _theme.NoteMaterial;
        var block = new MaterialPropertyBlock();
        block.SetTexture(NoteAppearance.ShaderGradient, gradient);
        block.SetInt(NoteAppearance.ShaderShine, shine ? 1 : 0);
        block.SetInt(NoteAppearance.ShaderGrayscale, grey ? 1 : 0);
        block.SetColor(NoteAppearance.ShaderShadowColor, shadow ?? Color.Black);
        r.SetPropertyBlock(block);
        return r;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        // Parented before Put sets position, rotation and scale, so those are relative to the
        // parent.
        go.Transform.SetParent(parent.Transform);
        return go;
    }

    /// <summary>
    /// A null sprite still yields a renderer, which the ring decoration needs.
    /// </summary>
    private static SpriteRenderer Put(GameObject parent, Sprite? sprite, Vector2 position, float degrees, float scale, int order)
    {
        var go = Child(parent, sprite?.Name ?? "Sprite");
        go.Transform.LocalPosition = new Vector3(position, 0);
        go.Transform.LocalEulerZ = degrees;
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }
}
