/*
 * Draws a hold from the music time, frame by frame, and leaves the judging to its HoldJudgement.
 * Initialize binds a pooled object to a note and clears the grey, shine and glow of its previous
 * use. Update then asks TapBehaviour.GetStateTime where the note stands, and the inherited Advance
 * calls Intro or Fall and switches the renderers. Both size the body through SetHoldSize; once the
 * head has arrived, Fall also reads the judgement to choose between grey and glow.
 */
using System.Numerics;
using Rondo.Core.Chart;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Particles;
using Rondo.Game.Gameplay.Field.Buttons;
using Rondo.Game.Gameplay.Field.Scheduler;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.Judgement;
using Rondo.Game.Gameplay.Theme;

namespace Rondo.Game.Gameplay.Notes;

/// <summary>
/// A hold note: its head travels like a tap and stops on the ring; its body stretches back to the tail, which
/// follows the hold's length later. Greyed while not held, glowing while held.
/// </summary>
public sealed class HoldBehaviour : ButtonNoteBehaviour
{
    private static readonly Color NoShadow = new(0, 0, 0, 1);

    public HoldJudgement Judgement = null!;
    /// <summary>Height of the body at zero length, in note units.</summary>
    public float minHeight = 1.3f;
    public Transform noteTransform = null!;
    public ParticleSystem? holdFx;
    public SpriteRenderer endingGlareRenderer = null!;
    public TapTarget target = null!;
    /// <summary>
    /// Holds the last state given to SwitchHoldFx, so that UpdateHoldFX can act on changes alone;
    /// it is set even when holdFx is null.
    /// </summary>
    private bool _holdFxOn;
    private Color _guideColor;

    public override NoteJudgement NoteJudgement => Judgement;

    /// <summary>The hold effect is playing.</summary>
    public bool HoldFxActive => _holdFxOn;

    protected override void Awake() => Judgement ??= GameObject.GetComponent<HoldJudgement>()!;

    public override void Initialize(NoteFrame frame, Note note)
    {
        // Begin comes first because SetRendererActive below reaches ShowRenderers, which reads
        // Note.styles. The sprites are likewise set before SetHoldSize, which measures them.
        Begin(frame, note);
        target = ButtonManager.Instance!.GetInteractable(note.location);
        Judgement.ResetReference(frame, note);

        var theme = ThemeManager.Instance!;
        noteRenderer.Sprite = theme.IdentifyTapSprite(note);
        _guideColor = theme.IdentifyTapColor(note, frame);
        endingGlareRenderer.Color = _guideColor;
        guideRenderer.Color = _guideColor;
        exRenderer.Color = _guideColor;
        exRenderer.Sprite = theme.SelectedConfiguration.exHoldSprite;
        eachConnector?.GameObject.SetActive(false);

        PlaceOnLane(note.location);
        SetHoldSize(0);
        SetRendererActive(false);
        appearance.Initialize(note.category == NoteCategory.Break, theme.IdentifyNoteGradient(note, frame));
        appearance.SetGrayscale(false);
        SwitchHoldFx(false, default);
        appearance.SetShine(false);
        appearance.SetShadowColor(NoShadow);
    }

    protected override void Update()
    {
        var gameplay = Persistent.Settings.Gameplay;
        var tapDuration = gameplay.TapDuration;
        var introDuration = gameplay.IntroDuration;
        var (state, t) = TapBehaviour.GetStateTime(MusicManager.Time, Frame.time, tapDuration, introDuration);
        Advance(state, t, introDuration, tapDuration);
    }

    protected override void Intro(double t, double introDuration)
    {
        var p = GrowOnLane(t, introDuration, noteTransform);
        guideRenderer.Color = _guideColor.WithAlpha(p);
        SetHoldSize(0);
    }

    protected override void Fall(double t, double tapDuration)
    {
        var td = Persistent.Settings.Gameplay.TapDistance.Value;
        var b = (float)(t / tapDuration);
        var head = ButtonManager.GetPosition(b, true, td);
        // The tail repeats the head's path Note.length later: with a tap duration of 0.4, a length
        // of 0.2 and t = 0.5, the head's progress is 1.25 and the tail's 0.75.
        var tail = ButtonManager.GetPosition((float)((t - Note.length) / tapDuration), true, td);
        var scale = NoteScale;
        noteTransform.LocalScale = new Vector3(scale, scale, 1);
        noteHolder.LocalPosition = new Vector3(0, head, 0);
        // The clamp stops the guide at scale 1 while b runs on through the hold; with td = 0.25, b
        // = 0.5 gives 0.625.
        var g = td + Math.Clamp(b, 0, 1) * (1 - td);
        guideRenderer.Transform.LocalScale = new Vector3(g, g, 1);
        guideRenderer.Color = _guideColor;
        // Head and tail are lane distances but SetHoldSize takes note units, hence the division: a
        // gap of 3 at scale 1.5 is a height of 2. A scale of zero gives the minimum body instead
        // of dividing by zero.
        SetHoldSize(scale > 0 ? (head - tail) / scale : 0);

        // An early hit changes nothing until the head arrives (b reaches 1 at Frame.time). A hold
        // not yet hit keeps its colour for another 0.15 s before it can turn grey.
        if (b >= 1 && (Judgement.isHit || MusicManager.Time >= Frame.time + 0.15))
        {
            appearance.SetGrayscale(!Judgement.IsHeld);
            UpdateHoldFX();
        }
    }

    /// <summary>Stretches the body to <paramref name="height"/> note units beyond its minimum; the ending glare marks the tail.</summary>
    public void SetHoldSize(float height)
    {
        var noteWidth = noteRenderer.Sprite?.Size.X ?? 1;
        var noteHeight = noteRenderer.Sprite?.Size.Y ?? minHeight;
        // Size and offsets must change together: with minHeight 1.3 and height 2 the body is 3.3
        // tall at y = 0.65, and the glare sits at 0.65 − 3.3 = −2.65.
        noteRenderer.Size = new Vector2(noteWidth, minHeight + height);
        noteRenderer.Transform.LocalPosition = new Vector3(0, minHeight / 2, 0);
        endingGlareRenderer.Transform.LocalPosition = new Vector3(0, -minHeight / 2 - height, 0);
        var exSize = exRenderer.Sprite?.Size ?? new Vector2(noteWidth, noteHeight);
        // The overlay's extra height over the note sprite stays constant while the body stretches;
        // without an ex sprite it is 0.
        var e = exSize.Y - noteHeight;
        exRenderer.Size = new Vector2(exSize.X, e + minHeight + height);
        exRenderer.Transform.LocalPosition = new Vector3(0, e / 2, 0);
    }

    /// <summary>Glows and shines while held, in the colour of the hold's current grade.</summary>
    public void UpdateHoldFX()
    {
        if (!Persistent.Settings.Graphics.VisualEffects.Value)
            return;
        var held = Judgement.IsHeld;
        // Switching on a change alone keeps the particles from being restarted each frame. The
        // colour is therefore the grade's at the moment the hold is taken up.
        if (_holdFxOn != held)
            SwitchHoldFx(held, JudgementTint.Primary(Judgement.value.Grade));
        appearance.SetShine(held);
        appearance.SetShadowColor(held ? _guideColor : NoShadow);
    }

    private void SwitchHoldFx(bool on, Color color)
    {
        _holdFxOn = on;
        HoldGlow.Switch(holdFx, on, color);
    }

    protected override void ShowRenderers(bool active)
    {
        noteRenderer.Visible = active;
        guideRenderer.Visible = active;
        glareRenderer.Visible = active;
        endingGlareRenderer.Visible = active;
        exRenderer.Visible = active && (Note.styles & NoteStyles.Ex) != 0;
    }

    public override void ConsumeRenderOrder(ref int renderOrderIndex)
    {
        // From an index of 100 the overlay gets 100, the body 99 and both glares 98; the next note
        // starts at 97, so no order is shared between notes.
        exRenderer.SortingOrder = renderOrderIndex;
        noteRenderer.SortingOrder = renderOrderIndex - 1;
        glareRenderer.SortingOrder = renderOrderIndex - 2;
        endingGlareRenderer.SortingOrder = renderOrderIndex - 2;
        renderOrderIndex -= 3;
    }
}
