/*
 * Sets out still art once in Start and keeps the moving art going from Update. Start fills two
 * lists that Update walks: ring style handlers, paired with the renderer they decorate, and clear
 * animations to be replayed. The rings, clears and slide plates share four columns at x = −7.5,
 * −2.5, 2.5 and 7.5. Update also fires a stream of bursts through the Vfx instance; while there is
 * none, the rings and clears still run.
 */
using System.Numerics;
using Rondo.Core.Chart;
using Rondo.Core.Scoring;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Text;
using Rondo.Engine.Timing;
using Rondo.Game.Gameplay.Effects;
using Rondo.Game.Gameplay.Theme;
using Rondo.Game.Gameplay.Theme.Art;

namespace Rondo.Game.Preview;

/// <summary>The second preview page: ring styles, clear animations, slide judgement plates, badges and bursts.</summary>
public sealed class EffectsPreviewBuilder : Component
{
    private readonly List<GameObject> _clears = [];
    private float _time;
    /// <summary>
    /// The value of _time before which no new burst starts; zero lets the first one go at once.
    /// </summary>
    private float _nextBurst;
    /// <summary>
    /// Number of bursts started. Place, kind and grade are remainders of it; places repeat after 7
    /// and kinds after 5, so a pairing of the two comes back only after 35.
    /// </summary>
    private int _burst;
    private readonly List<(RingSpriteHandler Handler, SpriteRenderer Renderer)> _rings = [];

    /// <summary>
    /// The theme manager must exist by now, as its instance is taken here without a null check.
    /// </summary>
    protected override void Start()
    {
        var theme = ThemeManager.Instance!;
        for (var i = 0; i < 4; i++)
        {
            var x = -7.5f + i * 5f;
            var ring = Put(null, theme.RingSprite, new Vector2(x, 3.6f), 0.42f, -10);
            var handler = RingSpriteHandlers.Load($"Rings/IMG_GAME_RING_STYLE_{i}")!;
            // Starts without a sprite: the handler is given this renderer in OnAssign, then again
            // each frame in OnUpdate. It sits one order above the plain ring.
            var deco = Put(null, null, new Vector2(x, 3.6f), 0.42f, -9);
            handler.OnAssign(deco);
            _rings.Add((handler, deco));
            _ = ring;
        }

        for (var i = 0; i < 4; i++)
        {
            var anchor = new GameObject("ClearAnchor");
            anchor.Transform.LocalPosition = new Vector3(-7.5f + i * 5f, -1.2f, 0);
            anchor.Transform.LocalScale = new Vector3(1.05f, 1.05f, 1);
            var clear = EffectTemplates.ClearAnimations[i].Instantiate(anchor.Transform);
            // The index picks both the template and the type, so this relies on four consecutive
            // ClearType values from FullCombo on, in the templates' order.
            clear.UseArt(ThemeArt.ClearAnimationParts(ClearType.FullCombo + i));
            _clears.Add(clear.GameObject);
        }

        var plates = ThemeArt.SlideTextPlates;
        // Paired by index with the judgements below: plate 2, counter-clockwise, shows a Good that
        // was Early.
        Sprite[] plateSprites = [plates.Straight, plates.Clockwise, plates.CounterClockwise, plates.Fan];
        (JudgeGrade Grade, JudgeState State)[] shown = [(JudgeGrade.CriticalPerfect, JudgeState.Exact), (JudgeGrade.Great, JudgeState.Late),
            (JudgeGrade.Good, JudgeState.Early), (JudgeGrade.Miss, JudgeState.Late)];
        for (var i = 0; i < 4; i++)
        {
            var at = new Vector2(-7.5f + i * 5f, -4.6f);
            var plate = Put(null, plateSprites[i], at, 1f, 0);
            plate.Material = EffectTemplates.PlateMaterial;
            var colors = ThemeManager.GetJudgementColors(shown[i].Grade, true);
            // A block of its own gives the plate its two colours while the four plates share one
            // material.
            var block = new MaterialPropertyBlock();
            block.SetColor(JudgeSlideText.PrimaryColor, colors.Primary);
            block.SetColor(JudgeSlideText.SecondaryColor, colors.Secondary);
            plate.SetPropertyBlock(block);
            Label(shown[i].Grade == JudgeGrade.Miss ? "" : JudgeSlideText.TimingWord(shown[i].State), at + new Vector2(0, 0.15f), 0.22f, Color.White);
            Label(JudgeSlideText.GradeWord(shown[i].Grade, true), at + new Vector2(0, -0.1f), 0.4f, colors.Primary);
        }

        var badges = new[] { IndicatorIcon.FullCombo, IndicatorIcon.FullComboPlus, IndicatorIcon.AllPerfect, IndicatorIcon.AllPerfectPlus };
        for (var i = 0; i < badges.Length; i++)
            Put(null, ThemeArt.IndicatorSprite(badges[i]), new Vector2(-1.8f + i * 1.2f, 6.0f), 1f, 5);
    }

    protected override void Update()
    {
        _time += Time.DeltaTime;
        foreach (var (handler, renderer) in _rings) handler.OnUpdate(renderer);
        // True only in the frame that passes a multiple of three seconds. With frames of 0.02 s,
        // 3.01 leaves 0.01 and replays; the next, 3.03, leaves 0.03 and does not.
        if (_time % 3f < Time.DeltaTime)
            foreach (var clear in _clears)
            {
                clear.SetActive(false);
                clear.SetActive(true);
            }

        // Leaving here keeps _nextBurst and _burst as they are, so the sequence loses no step
        // while it waits.
        if (_time < _nextBurst || Vfx.Instance is not { } vfx) return;
        _nextBurst = _time + 0.18f;
        // Seven places from −9 to 9. Burst 9, for example, has 9 % 7 = 2, so x = −3, and 9 % 5 =
        // 4, a firework.
        var x = -9f + (_burst % 7) * 3f;
        var kind = _burst % 5;
        var note = new Note { location = 0, category = kind == 2 ? NoteCategory.Break : NoteCategory.Tap };
        var grade = new JudgeData(_burst % 4, 0);
        var y = 0.9f;
        switch (kind)
        {
            case 0:
            case 2: PlayAt(vfx, x, y, () => vfx.SpawnTapParticles(note, grade)); break;
            case 1: PlayAt(vfx, x, y, () => vfx.SpawnTouchParticles(note, grade)); break;
            case 3: vfx.Spawn(new Vector3(x, y, 0)); break;
            default: vfx.PlayFirework(new Vector3(x, y, 0)); break;
        }
        _burst++;
    }

    /// <summary>Spawns at the note's button, then moves the newest burst to where the page wants it.</summary>
    private static void PlayAt(Vfx vfx, float x, float y, Action spawn)
    {
        // The spawn must come first, with a note at location 0: the new burst is recognised by
        // playing within 0.01 of that button, a spot that earlier bursts have already been moved
        // away from.
        spawn();
        var effects = new List<ParticleEffectBehaviour>();
        vfx.EffectRoot.GameObject.GetComponentsInChildren(effects);
        foreach (var e in effects)
            if (e.IsPlaying && Vector3.Distance(e.Transform.Position, Vfx.GetPosition(new Note())) < 0.01f)
                e.Transform.Position = new Vector3(x, y, 0);
    }

    private static void Label(string text, Vector2 at, float size, Color color)
    {
        var label = new GameObject(text).AddComponent<TextRenderer>();
        label.Text = text;
        label.FontSize = size;
        label.Font = EffectTemplates.BoldFont;
        label.Color = color;
        label.SortingOrder = 2;
        label.Transform.LocalPosition = new Vector3(at, 0);
    }

    private static SpriteRenderer Put(Transform? parent, Sprite? sprite, Vector2 at, float scale, int order)
    {
        var go = new GameObject(sprite?.Name ?? "Sprite");
        if (parent is not null) go.Transform.SetParent(parent);
        go.Transform.LocalPosition = new Vector3(at, 0);
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }
}
