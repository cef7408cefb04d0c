/*
 * Assembles the object trees of tap, hold, touch and touch hold notes and of touch fragments. A
 * build method is given a root, adds the behaviour (and, for the notes, a judgement component) to
 * it, hangs child objects below and stores their renderers in the behaviour's fields. The helpers
 * at the end make the children, renderers and particle systems, so parenting and drawing order are
 * set in one place. Renderers built with a null sprite show no picture of their own until one is
 * assigned.
 */
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Particles;
using Rondo.Game.Gameplay.Judgement;
using Rondo.Game.Gameplay.Notes;
using Rondo.Game.Gameplay.Theme;

namespace Rondo.Game.Gameplay;

/// <summary>
/// The recipes of the note objects the pools hand out. Each is built when a pool runs dry, during play, so the
/// theme is up by then and gives the pictures and materials.
/// </summary>
public static class NoteTemplates
{
    /// <summary>
    /// The build method is handed over here, not run, so these fields can be initialised before a
    /// theme exists.
    /// </summary>
    public static readonly Template<TapBehaviour> Tap = Template.Create("TapNote", BuildTap);
    public static readonly Template<HoldBehaviour> Hold = Template.Create("HoldNote", BuildHold);
    public static readonly Template<TouchBehaviour> Touch = Template.Create("TouchNote", BuildTouch);
    public static readonly Template<TouchHoldBehaviour> TouchHold = Template.Create("TouchHoldNote", BuildTouchHold);
    public static readonly Template<TouchFragment> Fragment = Template.Create("TouchFragment", BuildFragment);

    /// <summary>
    /// Looked up again at each build instead of being cached. A builder reads it once, before it
    /// touches the root, so a missing theme throws with nothing half built, and the parts of one
    /// object share one theme.
    /// </summary>
    private static ThemeManager Theme => ThemeManager.Instance ?? throw new InvalidOperationException("The scene has no theme.");

    /// <summary>
    /// The guide hangs from the root and the note from the holder, so moving or scaling the holder
    /// carries the note, its outline and its glare but leaves the guide alone.
    /// </summary>
    private static TapBehaviour BuildTap(GameObject root)
    {
        var theme = Theme;
        var behaviour = root.AddComponent<TapBehaviour>();
        behaviour.Judgement = root.AddComponent<TapJudgement>();

        var guide = Child(root, "Guide");
        behaviour.guideRenderer = Renderer(guide, theme.GuideSprite, GameplayScene.GuideOrder);
        behaviour.eachConnector = Connector(guide, theme);

        behaviour.noteHolder = Child(root, "Holder").Transform;
        var note = Child(behaviour.noteHolder.GameObject, "Note");
        // No sprite is chosen here, only the material. The appearance component goes on this same
        // object, next to the renderer.
        behaviour.noteRenderer = Renderer(note, null, 0, theme.NoteMaterial);
        behaviour.appearance = note.AddComponent<NoteAppearance>();
        behaviour.exRenderer = Renderer(Child(note, "Ex"), null, 0);
        behaviour.glareRenderer = Renderer(Child(note, "Glare"), theme.GlareSprite, 0);
        behaviour.glareRenderer.Color = new Color(1, 1, 1, 0.35f);
        // A sibling of the note under the holder: it follows the holder, but not changes made to
        // the note's own transform.
        behaviour.mineParticles = Particles(Child(behaviour.noteHolder.GameObject, "MineParticles"), theme, new Color(0.75f, 0.2f, 0.2f, 1), looping: true);
        return behaviour;
    }

    /// <summary>
    /// Has one level more than a tap: the body and the ending glare hang from "Scaled", while the
    /// head glare and the hold particles hang directly from the holder, so a transform applied to
    /// "Scaled" does not reach those two.
    /// </summary>
    private static HoldBehaviour BuildHold(GameObject root)
    {
        var theme = Theme;
        var behaviour = root.AddComponent<HoldBehaviour>();
        behaviour.Judgement = root.AddComponent<HoldJudgement>();

        var guide = Child(root, "Guide");
        behaviour.guideRenderer = Renderer(guide, theme.GuideSprite, GameplayScene.GuideOrder);
        behaviour.eachConnector = Connector(guide, theme);

        var holder = Child(root, "Holder");
        behaviour.noteHolder = holder.Transform;
        var scaled = Child(holder, "Scaled");
        behaviour.noteTransform = scaled.Transform;
        var note = Child(scaled, "Note");
        behaviour.noteRenderer = Renderer(note, null, 0, theme.NoteMaterial);
        // Sliced drawing lets the body change length without stretching its end caps. The outline
        // below needs the same mode to keep matching it.
        behaviour.noteRenderer.DrawMode = SpriteDrawMode.Sliced;
        behaviour.appearance = note.AddComponent<NoteAppearance>();
        // The EX outline hangs from the body so that it follows the body's top; it overhangs both ends.
        behaviour.exRenderer = Renderer(Child(note, "Ex"), null, 0);
        behaviour.exRenderer.DrawMode = SpriteDrawMode.Sliced;
        behaviour.glareRenderer = Renderer(Child(holder, "Glare"), theme.GlareSprite, 0);
        behaviour.glareRenderer.Color = new Color(1, 1, 1, 0.35f);
        // Under "Scaled" rather than the holder, so it is carried along with the body.
        behaviour.endingGlareRenderer = Renderer(Child(scaled, "EndingGlare"), theme.HoldEndGlareSprite, 0);
        behaviour.holdFx = Particles(Child(holder, "HoldFx"), theme, Color.White, looping: true);
        return behaviour;
    }

    /// <summary>
    /// Only the centre and the timing mark are made here; petals have a template of their own. The
    /// timing mark starts without a sprite.
    /// </summary>
    private static TouchBehaviour BuildTouch(GameObject root)
    {
        var theme = Theme;
        var behaviour = root.AddComponent<TouchBehaviour>();
        behaviour.Judgement = root.AddComponent<TouchJudgement>();
        behaviour.centerPiece = Renderer(Child(root, "Centre"), theme.TouchCenterSprite, 0);
        behaviour.timingIndicator = Renderer(Child(root, "Timing"), null, 0);
        return behaviour;
    }

    private static TouchHoldBehaviour BuildTouchHold(GameObject root)
    {
        var theme = Theme;
        var behaviour = root.AddComponent<TouchHoldBehaviour>();
        behaviour.Judgement = root.AddComponent<TouchHoldJudgement>();
        // The progress ring needs the theme's own material as well as its sprite; the other
        // renderers of this note are built with a null material.
        behaviour.progressRenderer = Renderer(Child(root, "Progress"), theme.TouchHoldProgressSprite, 0, theme.TouchHoldProgressMaterial);
        behaviour.centerPiece = Renderer(Child(root, "Centre"), theme.TouchCenterSprite, 0);
        // Each fragment hangs on a pivot turned towards its corner, so that it closes along the diagonal.
        var corners = theme.TouchHoldFragmentSprites;
        // The sprites are indexed clockwise from the top right. Angles count counter-clockwise
        // from straight up, so -45 points to the top right and 135 to the bottom left; index,
        // angle and name must change together.
        behaviour.topRightFragment = Corner(root, "TopRight", -45, corners[0], theme);
        behaviour.bottomRightFragment = Corner(root, "BottomRight", -135, corners[1], theme);
        behaviour.bottomLeftFragment = Corner(root, "BottomLeft", 135, corners[2], theme);
        behaviour.topLeftFragment = Corner(root, "TopLeft", 45, corners[3], theme);
        behaviour.holdFx = Particles(Child(root, "HoldFx"), theme, Color.White, looping: true);
        return behaviour;
    }

    /// <summary>
    /// The picture sits on an inner child, and that child's transform is the one exposed, so the
    /// petal can be moved within the root without moving the root.
    /// </summary>
    private static TouchFragment BuildFragment(GameObject root)
    {
        var theme = Theme;
        var fragment = root.AddComponent<TouchFragment>();
        var inner = Child(root, "Petal");
        fragment.FragmentTransform = inner.Transform;
        fragment.FragmentRenderer = Renderer(inner, null, 0, theme.NoteMaterial);
        fragment.FragmentAppearance = inner.AddComponent<NoteAppearance>();
        return fragment;
    }

    /// <summary>
    /// The turn is put on the pivot, so a move of the returned renderer's object along its local
    /// axis runs along the diagonal.
    /// </summary>
    private static SpriteRenderer Corner(GameObject root, string name, float degrees, Sprite sprite, ThemeManager theme)
    {
        var pivot = Child(root, name);
        pivot.Transform.LocalEulerZ = degrees;
        return Renderer(Child(pivot, "Fragment"), sprite, 0);
    }

    private static EachConnector Connector(GameObject guide, ThemeManager theme)
    {
        // The connector takes its picture and material from the theme when it wakes.
        var connectorObject = Child(guide, "EachConnector");
        // Added before the connector so that a renderer is already on the object, one step above
        // the guide line it lies on.
        Renderer(connectorObject, null, GameplayScene.GuideOrder + 1);
        var connector = connectorObject.AddComponent<EachConnector>();
        // Handed back switched off; it stays hidden until something activates it.
        connectorObject.SetActive(false);
        return connector;
    }

    /// <summary>
    /// A steady stream, not a burst: at 24 particles a second living at most 0.45 s, about 11 are
    /// alive at once.
    /// </summary>
    private static ParticleSystem Particles(GameObject host, ThemeManager theme, Color color, bool looping)
    {
        var particles = host.AddComponent<ParticleSystem>();
        particles.Sprite = theme.HoldEndGlareSprite;
        // Enabling the note must not start the stream; it has to be played explicitly.
        particles.PlayOnEnable = false;
        var emitter = particles.Emitter;
        emitter.Looping = looping;
        emitter.Duration = 1f;
        emitter.RateOverTime = 24f;
        emitter.StartLifetime = new MinMax(0.25f, 0.45f);
        emitter.StartSpeed = new MinMax(0.8f, 1.8f);
        emitter.StartSize = new MinMax(0.15f, 0.35f);
        emitter.StartColor = color;
        emitter.ColorOverLifetime = ColorGradient.FadeOut();
        emitter.SizeOverLifetime = FloatCurve.Linear(1f, 0.3f);
        particles.SortingOrder = GameplayScene.GuideOrder + 1;
        return particles;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform);
        return child;
    }

    /// <summary>
    /// The sprite and material are assigned as given, null included.
    /// </summary>
    private static SpriteRenderer Renderer(GameObject host, Sprite? sprite, int order, Material? material = null)
    {
        var renderer = host.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = order;
        renderer.Material = material;
        return renderer;
    }
}
