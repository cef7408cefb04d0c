/*
 * Defines how the judgement effects, judgement words and clear badges are built. A particle effect
 * is a name plus a list of setup actions; building it makes one child particle system per action
 * and lets Burst, Ring or Flash fill in its emitter. The words and badges are trees of sprite and
 * text renderers whose fields are stored on their component. Pictures are read inside the build
 * callbacks, so initialising the fields loads none. The plate material and bold font are created
 * on first use and then shared.
 */
using System.Numerics;
using Rondo.Core.Scoring;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Particles;
using Rondo.Engine.Text;
using Rondo.Game.Gameplay.Theme;

namespace Rondo.Game.Gameplay.Effects;

/// <summary>
/// The effect objects the pools of <see cref="Vfx"/> are filled from. Particles simulate in the space of
/// the object the pools hang under (the play field), so they scale with it.
/// </summary>
public static class EffectTemplates
{
    /// <summary>Drawing order of effects and judgement words: above every note.</summary>
    public const int EffectOrder = int.MaxValue;

    /// <summary>
    /// The struct holds nothing; its properties fetch the sprite when a setup action runs, which is
    /// why the actions can name art in a static initialiser.
    /// </summary>
    private static EffectArtSprites Art => new();

    /// <summary>
    /// The faintest reaction: 8 small dots and a ring at three quarters opacity, with no flash.
    /// </summary>
    public static readonly Template<ParticleEffectBehaviour> EmptyTap = Effect("EmptyTapReaction",
        s => Ring(s, Art.Ring, 0.22f, 0.5f, 1.05f, 0.75f),
        s => Burst(s, Art.SoftDot, 8, (0.18f, 0.3f), (1f, 2.2f), (0.08f, 0.14f), 0.3f));

    public static readonly Template<ParticleEffectBehaviour> Tap = Effect("TapEffect",
        s => Burst(s, Art.Glint, 12, (0.28f, 0.45f), (2.5f, 5f), (0.22f, 0.34f), 0.5f),
        s => Ring(s, Art.Ring, 0.3f, 0.7f, 1.9f, 1f),
        s => Flash(s, Art.Flash, 0.14f, 1.6f));

    public static readonly Template<ParticleEffectBehaviour> Touch = Effect("TouchEffect",
        s => Burst(s, Art.Shard, 10, (0.3f, 0.45f), (2f, 4f), (0.3f, 0.45f), 1f),
        s => Ring(s, Art.Ring, 0.3f, 0.6f, 1.7f, 1f),
        s => Flash(s, Art.Glint, 0.18f, 1.8f));

    /// <summary>
    /// Two bursts of different shape and speed overlap, 32 particles in all, and the ring and flash
    /// bring the total to 34.
    /// </summary>
    public static readonly Template<ParticleEffectBehaviour> Break = Effect("BreakEffect",
        s => Burst(s, Art.Glint, 22, (0.35f, 0.6f), (3f, 7f), (0.28f, 0.5f), 0.7f),
        s => Burst(s, Art.Shard, 10, (0.4f, 0.6f), (1.5f, 3.5f), (0.35f, 0.55f), 1f),
        s => Ring(s, Art.Ring, 0.4f, 0.8f, 2.8f, 1f),
        s => Flash(s, Art.Flash, 0.2f, 2.4f));

    public static readonly Template<ParticleEffectBehaviour> Firework = Effect("Firework",
        s =>
        {
            // Has to come first, because Burst sets its own colour gradient, which the firework's
            // replaces below.
            Burst(s, Art.Glint, 56, (0.7f, 1.1f), (3.5f, 7.5f), (0.25f, 0.4f), 0.2f);
            // Pulls the glints down as they fly out, so their paths bend into falling arcs.
            s.Emitter.Gravity = new Vector2(0, -3f);
            // White turns gold at 35% of a glint's life, pink at 75%, and violet as it fades to
            // nothing.
            s.Emitter.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.35f, new Color(1f, 0.85f, 0.4f)),
                (0.75f, new Color(1f, 0.4f, 0.7f, 0.8f)), (1f, new Color(0.6f, 0.4f, 1f, 0f)));
        },
        s => Ring(s, Art.Ring, 0.5f, 1.5f, 8.5f, 0.9f),
        s => Flash(s, Art.Flash, 0.25f, 4f));

    /// <summary>
    /// Both sprites start empty and share the top drawing order, so the picture must be assigned
    /// for each judgement shown.
    /// </summary>
    public static readonly Template<JudgeText> JudgeText = Template.Create("JudgeText", root =>
    {
        var text = root.AddComponent<JudgeText>();
        text.judgeSprite = SpriteChild(root, "Judge");
        text.earlyLateSprite = SpriteChild(root, "EarlyLate");
        return text;
    });

    /// <summary>
    /// The number picks the plate picture in SlideText; it is not a drawing order.
    /// </summary>
    public static readonly Template<JudgeSlideText> SlideTextStraight = SlideText("JudgeSlideTextStraight", 0);
    public static readonly Template<JudgeSlideText> SlideTextClockwise = SlideText("JudgeSlideTextClockwise", 1);
    public static readonly Template<JudgeSlideText> SlideTextCounterClockwise = SlideText("JudgeSlideTextCounterClockwise", 2);
    public static readonly Template<JudgeSlideText> SlideTextFan = SlideText("JudgeSlideTextFan", 3);

    /// <summary>
    /// The clear animations for full combo, full combo plus, all perfect and all perfect plus, in that order, built
    /// without their pictures (<see cref="ClearGradingAnimation.UseArt"/> gives them).
    /// </summary>
    public static readonly IReadOnlyList<Template<ClearGradingAnimation>> ClearAnimations =
    [
        ClearAnimation(ClearType.FullCombo), ClearAnimation(ClearType.FullComboPlus),
        ClearAnimation(ClearType.AllPerfect), ClearAnimation(ClearType.AllPerfectPlus),
    ];

    /// <summary>
    /// Null until the first read of the property below, then kept for the life of the program.
    /// </summary>
    private static Material? _plateMaterial;
    private static Font? _boldFont;

    /// <summary>The bundled bold face on its own, for the slide judgement words.</summary>
    public static Font BoldFont => _boldFont ??= new Font(FontFace.FromFile(Path.Combine(Font.FindFontsFolder(), "NotoSans-Bold.ttf")));

    /// <summary>The material of the slide judgement plates.</summary>
    public static Material PlateMaterial => _plateMaterial ??= new Material(ThemeShaders.SlideTextBackground, BlendMode.Alpha, "SlideTextPlate");

    /// <summary>
    /// The plate lies one step below the words, which are drawn at EffectOrder. All plates share
    /// one material, so a change to that material shows on each of them.
    /// </summary>
    private static Template<JudgeSlideText> SlideText(string name, int plate) => Template.Create(name, root =>
    {
        var text = root.AddComponent<JudgeSlideText>();
        var plates = ThemeArt.SlideTextPlates;
        text.judgeBackgroundRenderer = SpriteChild(root, "Plate", null, EffectOrder - 1);
        // Every number other than 0, 1 and 2 falls through to the fan plate.
        text.judgeBackgroundRenderer.Sprite = plate switch { 0 => plates.Straight, 1 => plates.Clockwise, 2 => plates.CounterClockwise, _ => plates.Fan };
        text.judgeBackgroundRenderer.Material = PlateMaterial;
        text.judgeText = Label(root, "Timing", 0.22f, new Vector3(0, 0.15f, 0));
        text.descText = Label(root, "Grade", 0.4f, new Vector3(0, -0.1f, 0));
        return text;
    });

    /// <summary>
    /// All sprites are left null: ClearGradingAnimation.HasArt tests the underlay's sprite, so
    /// giving it one here would make the badge look finished before UseArt has run.
    /// </summary>
    private static Template<ClearGradingAnimation> ClearAnimation(ClearType type) => Template.Create($"Clear{type}", root =>
    {
        var clear = root.AddComponent<ClearGradingAnimation>();
        // The orders count up from EffectOrder - 10: disc, outer spinner, inner spinner, words,
        // plus sign, explosion. Subtracting first keeps the sums below int.MaxValue.
        clear.underlay = SpriteChild(root, "Underlay", null, EffectOrder - 10 + 0);
        clear.spinnerOuter = SpriteChild(root, "SpinnerOuter", null, EffectOrder - 10 + 1);
        clear.spinnerInner = SpriteChild(root, "SpinnerInner", null, EffectOrder - 10 + 2);
        clear.textUpper = SpriteChild(root, "Upper", null, EffectOrder - 10 + 3);
        clear.textLower = SpriteChild(root, "Lower", null, EffectOrder - 10 + 3);
        if (type is ClearType.FullComboPlus or ClearType.AllPerfectPlus)
        {
            // Stays null for the plain grades, and the animation tests for that before it touches
            // the sign. EffectOrder - 6 puts it between the words and the explosion.
            clear.plus = SpriteChild(root, "Plus", null, EffectOrder - 6);
            // Set here because the animation resets only the sign's colour and scale when enabled,
            // not its position.
            clear.plus.Transform.LocalPosition = new Vector3(1.45f, 0.85f, 0);
        }
        clear.explosion = SpriteChild(root, "Explosion", null, EffectOrder - 10 + 5);
        // Additive blending makes the flash brighten what lies beneath instead of covering it.
        clear.explosion.Material = BuiltinShaders.AdditiveMaterial;
        return clear;
    });

    /// <summary>
    /// The systems are stored in the order of their actions. Anything an action sets wins over the
    /// defaults put on before it, but not over the capacity, which is set afterwards.
    /// </summary>
    private static Template<ParticleEffectBehaviour> Effect(string name, params Action<ParticleSystem>[] systems) => Template.Create(name, root =>
    {
        var effect = root.AddComponent<ParticleEffectBehaviour>();
        effect.particles = new ParticleSystem[systems.Length];
        for (var i = 0; i < systems.Length; i++)
        {
            var child = new GameObject($"{name}{i}");
            child.Transform.SetParent(root.Transform);
            var system = child.AddComponent<ParticleSystem>();
            system.SortingOrder = EffectOrder;
            // A pooled effect must stay quiet when its object is enabled, until it is played.
            system.PlayOnEnable = false;
            // The default emitter is configured in place: replacing it before the system wakes would
            // subscribe the system to it twice.
            system.Emitter.SimulationSpace = SimulationSpace.Local;
            // Short is enough, since the setup helpers emit everything in a burst at time zero.
            system.Emitter.Duration = 0.05f;
            // Must run before the capacity is read, because the action adds the bursts that the
            // capacity is worked out from.
            systems[i](system);
            // A pool no larger than one burst needs: the effects are many, and each is drawn as its live particles.
            system.Emitter.Capacity = system.Emitter.MaxAliveFromPlay;
            effect.particles[i] = system;
        }
        return effect;
    });

    /// <summary>
    /// The pairs are lowest and highest values, so the particles of one burst differ in life, speed
    /// and size.
    /// </summary>
    private static void Burst(ParticleSystem s, Sprite sprite, int count, (float, float) life, (float, float) speed, (float, float) size, float spin)
    {
        var e = s.Emitter;
        s.Sprite = sprite;
        e.Bursts.Add(new ParticleBurst(0, count));
        e.StartLifetime = new MinMax(life.Item1, life.Item2);
        e.StartSpeed = new MinMax(speed.Item1, speed.Item2);
        e.StartSize = new MinMax(size.Item1, size.Item2);
        e.StartRotation = new MinMax(0, 90);
        // Spin is in turns per second, either way: 0.5 gives between -180 and 180 degrees a
        // second.
        e.AngularVelocity = new MinMax(-360 * spin, 360 * spin);
        e.Radius = 0.2f;
        // Each particle swells to full size in the first 15% of its life, then shrinks to nothing.
        e.SizeOverLifetime = new FloatCurve((0f, 0.6f), (0.15f, 1f), (1f, 0f));
        e.ColorOverLifetime = new ColorGradient((0f, Color.White), (0.6f, Color.White.WithAlpha(0.85f)), (1f, Color.White.WithAlpha(0f)));
    }

    /// <summary>
    /// One motionless particle that grows. The curve is a factor on the final size: the tap ring,
    /// 0.7 to 1.9, starts at 0.7 / 1.9 = 0.37, is 1.9 × 0.85 = 1.6 wide at 40% of its life and ends
    /// at 1.9. With a from / to above 0.85 it would shrink first.
    /// </summary>
    private static void Ring(ParticleSystem s, Sprite sprite, float life, float from, float to, float alpha)
    {
        var e = s.Emitter;
        s.Sprite = sprite;
        e.Bursts.Add(new ParticleBurst(0, 1));
        e.StartLifetime = life;
        e.StartSpeed = 0;
        e.StartSize = to;
        e.SizeOverLifetime = new FloatCurve((0f, from / to), (0.4f, 0.85f), (1f, 1f));
        e.ColorOverLifetime = new ColorGradient((0f, Color.White.WithAlpha(alpha)), (1f, Color.White.WithAlpha(0f)));
    }

    /// <summary>
    /// One still particle that grows slightly while it fades: a size of 1.6 runs from 1.12 to 1.76.
    /// </summary>
    private static void Flash(ParticleSystem s, Sprite sprite, float life, float size)
    {
        var e = s.Emitter;
        s.Sprite = sprite;
        e.Bursts.Add(new ParticleBurst(0, 1));
        e.StartLifetime = life;
        e.StartSpeed = 0;
        e.StartSize = size;
        e.SizeOverLifetime = new FloatCurve((0f, 0.7f), (1f, 1.1f));
        e.ColorOverLifetime = new ColorGradient((0f, Color.White.WithAlpha(0.9f)), (1f, Color.White.WithAlpha(0f)));
    }

    private static SpriteRenderer SpriteChild(GameObject root, string name, Sprite? sprite = null, int order = EffectOrder)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(root.Transform);
        var r = child.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Starts with empty text, so nothing is written until a judgement fills it in.
    /// </summary>
    private static TextRenderer Label(GameObject root, string name, float size, Vector3 position)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = position;
        var t = child.AddComponent<TextRenderer>();
        t.FontSize = size;
        t.Font = BoldFont;
        // Words are drawn literally, with no markup read from them.
        t.RichText = false;
        t.SortingOrder = EffectOrder;
        t.Text = "";
        return t;
    }

    /// <summary>The particle pictures, read when a template is first built.</summary>
    private readonly struct EffectArtSprites
    {
        /// <summary>
        /// Each property asks ThemeArt anew and keeps no copy here.
        /// </summary>
        public Sprite SoftDot => ThemeArt.ParticleSpritesSet.SoftDot;
        public Sprite Glint => ThemeArt.ParticleSpritesSet.Glint;
        public Sprite Ring => ThemeArt.ParticleSpritesSet.Ring;
        public Sprite Flash => ThemeArt.ParticleSpritesSet.Flash;
        public Sprite Shard => ThemeArt.ParticleSpritesSet.Shard;
    }
}
