using System.Numerics;
using Rondo.Core.Chart;
using Rondo.Core.Scoring;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.Slides.Geometry;
using Rondo.Game.Gameplay.Theme;
using SettingsDocument = Rondo.Core.Settings.Settings;

namespace Rondo.Game.Gameplay.Effects;

/// <summary>
/// The judgement effects of the play scene and their pools: particle bursts tinted by the grade, the
/// empty-tap reaction, fireworks, the judgement words at notes and at the ends of slides. One per scene.
/// </summary>
public sealed class Vfx : Component
{
    public const int ParticlesKept = 10000;
    public const int TextsKept = 12;
    public const int SlideTextsKept = 6;

    /// <summary>Empty-tap reactions kept: eight buttons pressed ten times a second over the 0.35 s one plays.</summary>
    public const int ReactionsKept = 32;

    /// <summary>Effects of each pool kept whatever the chart (a preview, a chart without that kind of note).</summary>
    public static readonly EffectDemand MinimumEffects = new(Taps: 16, Touches: 12, Breaks: 8, Fireworks: 2);

    // What a play's pass holds besides the effects: the notes, the field and the interface (the batch's own start).
    private const int BaseQuads = 2048;
    private const int BaseRuns = 64;

    /// <summary>The scene's effects, or null when the scene has none.</summary>
    public static Vfx? Instance { get; private set; }

    /// <summary>The settings read here; null reads the process's document.</summary>
    public SettingsDocument? settings;

    /// <summary>The play field's object: its local frame is the field frame, and the effects live under it.</summary>
    public Transform? playField;

    public Template<ParticleEffectBehaviour> noteParticle = EffectTemplates.EmptyTap;
    public Template<ParticleEffectBehaviour> tapFx = EffectTemplates.Tap;
    public Template<ParticleEffectBehaviour> touchFx = EffectTemplates.Touch;
    public Template<ParticleEffectBehaviour> breakFx = EffectTemplates.Break;
    public Template<ParticleEffectBehaviour> firework = EffectTemplates.Firework;
    public Template<JudgeText> judgeTextPrefab = EffectTemplates.JudgeText;
    public Template<JudgeSlideText> judgeSlideTextStraightPrefab = EffectTemplates.SlideTextStraight;
    public Template<JudgeSlideText> judgeSlideTextClockwisePrefab = EffectTemplates.SlideTextClockwise;
    public Template<JudgeSlideText> judgeSlideTextCounterClockwisePrefab = EffectTemplates.SlideTextCounterClockwise;
    public Template<JudgeSlideText> judgeSlideTextWifiPrefab = EffectTemplates.SlideTextFan;

    private ObjectPool<ParticleEffectBehaviour> _breakParticlePool = null!;
    private ObjectPool<ParticleEffectBehaviour> _fireworksPool = null!;
    private ObjectPool<ParticleEffectBehaviour> _reactionParticlePool = null!;
    private ObjectPool<ParticleEffectBehaviour> _tapParticlePool = null!;
    private ObjectPool<ParticleEffectBehaviour> _touchParticlePool = null!;
    private ObjectPool<JudgeText> _judgementTextsPool = null!;
    private ObjectPool<JudgeSlideText> _judgementSlideClockwiseTexts = null!;
    private ObjectPool<JudgeSlideText> _judgementSlideCounterClockwiseTexts = null!;
    private ObjectPool<JudgeSlideText> _judgementSlideStraightTexts = null!;
    private ObjectPool<JudgeSlideText> _judgementSlideWifiTexts = null!;
    // Room for a text at every button and sensor at once: a location seen for the first time in play grows nothing.
    private readonly Dictionary<int, JudgeText> _textLocations = new(64);
    private Action<JudgeText> _releaseText = null!;

    public SettingsDocument Settings => settings ?? ThemeManager.Instance?.Settings ?? SettingsDocument.Default;

    /// <summary>Where effects and texts hang: the field when it is known.</summary>
    public Transform EffectRoot => playField ?? Transform;

    /// <summary>The effects the pools were filled to (the chart's peak, at least <see cref="MinimumEffects"/>).</summary>
    public EffectDemand Demand { get; private set; } = MinimumEffects;

    public ObjectPool<ParticleEffectBehaviour> TapParticles => _tapParticlePool;
    public ObjectPool<ParticleEffectBehaviour> TouchParticles => _touchParticlePool;
    public ObjectPool<ParticleEffectBehaviour> BreakParticles => _breakParticlePool;
    public ObjectPool<ParticleEffectBehaviour> ReactionParticles => _reactionParticlePool;
    public ObjectPool<ParticleEffectBehaviour> Fireworks => _fireworksPool;
    public ObjectPool<JudgeText> JudgementTexts => _judgementTextsPool;

    /// <summary>The text shown at a location now, if any.</summary>
    public JudgeText? TextAt(int location) => _textLocations.GetValueOrDefault(location);

    protected override void Awake()
    {
        Instance = this;
        _releaseText = ReleaseText;
        _breakParticlePool = ParticlePool(breakFx);
        _fireworksPool = ParticlePool(firework);
        _reactionParticlePool = ParticlePool(noteParticle);
        _tapParticlePool = ParticlePool(tapFx);
        _touchParticlePool = ParticlePool(touchFx);
        _judgementTextsPool = ObjectPool.ForTemplate(judgeTextPrefab, EffectRoot, TextsKept);
        _judgementSlideClockwiseTexts = ObjectPool.ForTemplate(judgeSlideTextClockwisePrefab, EffectRoot, SlideTextsKept);
        _judgementSlideCounterClockwiseTexts = ObjectPool.ForTemplate(judgeSlideTextCounterClockwisePrefab, EffectRoot, SlideTextsKept);
        _judgementSlideStraightTexts = ObjectPool.ForTemplate(judgeSlideTextStraightPrefab, EffectRoot, SlideTextsKept);
        _judgementSlideWifiTexts = ObjectPool.ForTemplate(judgeSlideTextWifiPrefab, EffectRoot, SlideTextsKept);
    }

    protected override void Start()
    {
        // Fill the pools before play to the most the chart can have playing at once, so that no burst makes an effect.
        Prewarm(_tapParticlePool, MinimumEffects.Taps);
        Prewarm(_touchParticlePool, MinimumEffects.Touches);
        Prewarm(_breakParticlePool, MinimumEffects.Breaks);
        Prewarm(_reactionParticlePool, ReactionsKept);
        Prewarm(_fireworksPool, MinimumEffects.Fireworks);
        var tap = Shape(_tapParticlePool);
        var touch = Shape(_touchParticlePool);
        var burst = Shape(_breakParticlePool);
        var fireworks = Shape(_fireworksPool);
        var reaction = Shape(_reactionParticlePool);
        var lengths = new EffectLengths(tap.Length, touch.Length, burst.Length, fireworks.Length);
        Demand = DataManager.Instance?.Chart is { } chart
            ? EffectDemand.Measure(chart, Settings.Mods.Speed.ValueOrDefault, Settings.Judgement.JudgementOffset.Value, lengths).AtLeast(MinimumEffects)
            : MinimumEffects;
        Prewarm(_tapParticlePool, Demand.Taps);
        Prewarm(_touchParticlePool, Demand.Touches);
        Prewarm(_breakParticlePool, Demand.Breaks);
        Prewarm(_fireworksPool, Demand.Fireworks);
        // Every effect playing at once draws its particles in the same pass as the notes: room for them all, one run
        // per particle system at worst.
        var quads = Demand.Taps * tap.Particles + Demand.Touches * touch.Particles + Demand.Breaks * burst.Particles
            + Demand.Fireworks * fireworks.Particles + ReactionsKept * reaction.Particles;
        var runs = Demand.Taps * tap.Systems + Demand.Touches * touch.Systems + Demand.Breaks * burst.Systems
            + Demand.Fireworks * fireworks.Systems + ReactionsKept * reaction.Systems;
        EngineHost.Current?.Pipeline.Reserve(BaseQuads + quads, BaseRuns + runs);
        // The effects' shaders (and the rest of the scene's, made by now) compile before play, not at their first draw.
        EngineHost.Current?.Pipeline.PrepareShaders();
        Prewarm(_judgementTextsPool, TextsKept);
        Prewarm(_judgementSlideStraightTexts, 3);
        Prewarm(_judgementSlideClockwiseTexts, 2);
        Prewarm(_judgementSlideCounterClockwiseTexts, 2);
        Prewarm(_judgementSlideWifiTexts, 2);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Ends every particle effect and judgement text on the field (a restart or practice seek).</summary>
    public void ClearAll()
    {
        var root = EffectRoot;
        for (var i = root.ChildCount - 1; i >= 0; i--)
        {
            var go = root.GetChild(i).GameObject;
            if (!go.ActiveSelf) continue;
            if (go.GetComponent<ParticleEffectBehaviour>() is { } particles) particles.End();
            else if (go.GetComponent<JudgeText>() is { } text) text.Step(float.MaxValue);
            else if (go.GetComponent<JudgeSlideText>() is not null) go.SetActive(false);
        }
    }

    /// <summary>The world position of a note's button or sensor.</summary>
    public static Vector3 GetPosition(Note note)
    {
        var local = new Vector3(SlideGenerator.GetPosition(note.location), 0);
        return Instance?.playField is { } f ? Vector3.Transform(local, f.LocalToWorld) : local;
    }

    /// <summary>The reaction to a tap on a button with nothing to hit.</summary>
    public void Spawn(Vector3 worldPosition)
    {
        if (!Settings.Graphics.VisualEffects.Value) return;
        Play(_reactionParticlePool, worldPosition, null);
    }

    public void SpawnTapParticles(Note note, JudgeData judge)
    {
        if (!Settings.Graphics.VisualEffects.Value) return;
        SpawnJudgeParticles(note, judge, note.category == NoteCategory.Break ? _breakParticlePool : _tapParticlePool);
    }

    public void SpawnTouchParticles(Note note, JudgeData data)
    {
        if (!Settings.Graphics.VisualEffects.Value) return;
        SpawnJudgeParticles(note, data, note.category == NoteCategory.Break ? _breakParticlePool : _touchParticlePool);
    }

    /// <summary>A burst from <paramref name="particlePool"/> at the note, in the grade's primary colour.</summary>
    public static void SpawnJudgeParticles(Note note, JudgeData data, ObjectPool<ParticleEffectBehaviour> particlePool) =>
        Play(particlePool, GetPosition(note), ThemeManager.GetJudgementColors(data.Grade).Primary);

    /// <summary>A firework (shown whatever the visual-effects setting says).</summary>
    public void PlayFirework(Vector3 worldPosition) => Play(_fireworksPool, worldPosition, null);

    /// <summary>The judgement word of a note at its target; a second judgement there restarts the text already shown.</summary>
    public void SpawnText(Note note, JudgeData data, double timing)
    {
        if (!Settings.Metrics.NoteJudgementVisible(note, data)) return;
        if (!_textLocations.TryGetValue(note.location, out var text))
        {
            text = _judgementTextsPool.Get();
            text.Location = note.location;
            _textLocations.Add(note.location, text);
        }
        text.Initialize(note, data, timing, GetPosition(note), _releaseText);
    }

    /// <summary>
    /// The judgement of a slide at its end: <paramref name="position"/> in the field frame, <paramref name="rotation"/>
    /// the direction of travel there in radians, <paramref name="type"/> the last segment's shape.
    /// </summary>
    public void SpawnSlideText(bool isBreak, Vector3 position, float rotation, SlideType type, JudgeData data)
    {
        if (!Settings.Metrics.SlideJudgementVisible(isBreak, data)) return;
        var pool = GetSlideTextPool(type);
        var text = pool.Get();
        text.pool = pool;
        text.Initialize(position, rotation * (180f / MathF.PI), data);
    }

    public void SpawnSlideText(bool isBreak, Vector2 position, float rotation, SlideType type, JudgeData data) =>
        SpawnSlideText(isBreak, new Vector3(position, 0), rotation, type, data);

    public ObjectPool<JudgeSlideText> GetSlideTextPool(SlideType type) => type switch
    {
        SlideType.Fan => _judgementSlideWifiTexts,
        SlideType.RingCcw => _judgementSlideCounterClockwiseTexts,
        SlideType.RingCw => _judgementSlideClockwiseTexts,
        _ => _judgementSlideStraightTexts,
    };

    private void ReleaseText(JudgeText text)
    {
        if (_textLocations.TryGetValue(text.Location, out var shown) && shown == text) _textLocations.Remove(text.Location);
        _judgementTextsPool.Release(text);
    }

    private static void Play(ObjectPool<ParticleEffectBehaviour> pool, Vector3 worldPosition, Color? color)
    {
        var effect = pool.Get();
        effect.Transform.Position = worldPosition;
        if (color is { } c) effect.SetStartColor(c);
        effect.Play();
    }

    private ObjectPool<ParticleEffectBehaviour> ParticlePool(Template<ParticleEffectBehaviour> template)
    {
        ObjectPool<ParticleEffectBehaviour>? pool = null;
        var root = EffectRoot;
        pool = new ObjectPool<ParticleEffectBehaviour>(
            () =>
            {
                var effect = template.Instantiate(root);
                effect.ParentPool = pool;
                return effect;
            },
            onGet: static e => e.GameObject.SetActive(true),
            onRelease: static e => e.GameObject.SetActive(false),
            onDestroy: static e => GameObject.Destroy(e.GameObject),
            maxIdle: ParticlesKept);
        return pool;
    }

    /// <summary>Makes objects until the pool holds <paramref name="count"/>, and gives them back idle.</summary>
    private static void Prewarm<T>(ObjectPool<T> pool, int count) where T : class
    {
        // Taking as many as wanted at once makes whatever the idle ones do not cover.
        if (pool.CountAll >= count) return;
        var taken = new T[count];
        for (var i = 0; i < count; i++) taken[i] = pool.Get();
        for (var i = 0; i < count; i++) pool.Release(taken[i]);
    }

    /// <summary>How long one of the pool's effects plays, how many particles it draws at most, and in how many systems.</summary>
    private static (double Length, int Particles, int Systems) Shape(ObjectPool<ParticleEffectBehaviour> pool)
    {
        var effect = pool.Get();
        var shape = (effect.PlayLength, effect.MaxParticles, effect.particles.Length);
        pool.Release(effect);
        return shape;
    }
}
