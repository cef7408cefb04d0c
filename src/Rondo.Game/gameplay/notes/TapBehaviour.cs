/*
 * Moves a tap or star along its lane as a function of the music time, while its TapJudgement does
 * the judging. Initialize binds a pooled object to a note; after that Update turns a star, gets
 * state and state time from GetStateTime, and hands them to the inherited Advance, which calls
 * Intro or Fall and switches the renderers. GetStateTime is static and shared with HoldBehaviour,
 * so a change to it shifts both kinds of note.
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
using EngineTime = Rondo.Engine.Timing.Time;

namespace Rondo.Game.Gameplay.Notes;

/// <summary>
/// A tap (or star) note: grows in place at the start of its lane, then travels to the button ring, which it
/// reaches at its frame's time, and on past it until its judgement ends it.
/// </summary>
public sealed class TapBehaviour : ButtonNoteBehaviour
{
    public TapJudgement Judgement = null!;
    public ParticleSystem? mineParticles;
    public TapTarget targetLane = null!;
    private bool _isStar;
    private float _rotationSpeed;

    public override NoteJudgement NoteJudgement => Judgement;

    /// <summary>Degrees per second a star turns while it approaches.</summary>
    public float RotationSpeed => _rotationSpeed;

    protected override void Awake() => Judgement ??= GameObject.GetComponent<TapJudgement>()!;

    public override void Initialize(NoteFrame frame, Note note)
    {
        // Must precede SetRendererActive: ShowRenderers decides on the ex overlay and the mine
        // particles from Note, which would otherwise still be the previous note.
        Begin(frame, note);
        targetLane = ButtonManager.Instance!.GetInteractable(note.location);
        Judgement.ResetReference(frame, note);

        var theme = ThemeManager.Instance!;
        noteRenderer.Sprite = theme.IdentifyTapSprite(note);
        exRenderer.Sprite = theme.IdentifyExOverlaySprite(note);
        var color = theme.IdentifyTapColor(note, frame);
        guideRenderer.Color = color;
        exRenderer.Color = color;
        // Update multiplies turns onto this rotation, so a reused object would start at the angle
        // its last star ended on.
        noteRenderer.Transform.LocalRotation = Quaternion.Identity;
        eachConnector?.GameObject.SetActive(false);
        _isStar = (note.styles & NoteStyles.Star) != 0;
        _rotationSpeed = StarRotationSpeed(frame, note);

        PlaceOnLane(note.location);
        SetRendererActive(false);
        appearance.Initialize(note.category == NoteCategory.Break, theme.IdentifyNoteGradient(note, frame));
    }

    /// <summary>A star turns faster the shorter its slide: 1024 °/s under a quarter second, else 256 / min(duration, 2).</summary>
    public static float StarRotationSpeed(NoteFrame frame, Note note)
    {
        // Stays at 1 when no slide starts from this note's location, which gives 256 °/s.
        var duration = 1f;
        foreach (var path in frame.slidePaths)
        {
            // The first path that starts at the note's location decides; later ones from the same
            // place are not looked at.
            if (path.vertices.Count > 0 && path.vertices[0] == note.location)
            {
                duration = path.duration;
                break;
            }
        }
        // The two branches meet at 0.25 s, where 256 / 0.25 is also 1024. A slide of 1 s gives 256
        // °/s, and one of 2 s or longer 128 °/s.
        return duration < 0.25f ? 1024f : 256f / MathF.Min(duration, 2f);
    }

    /// <summary>The state and its time at a music time: grow for the intro duration, then fall for the tap duration.</summary>
    public static (NoteState State, double Time) GetStateTime(double time, float frameTime, double tapDuration, double introDuration)
    {
        // Each state counts from its own start. For a frame at 10 with a tap duration of 0.4 and
        // an intro of 0.2, the intro starts at 9.4: time 9.5 gives (Intro, 0.1), 9.7 gives (Fall,
        // 0.1), and 9.3 gives (Intro, −0.1), whose negative time marks a note not yet due.
        var x = time - (frameTime - tapDuration - introDuration);
        return x <= introDuration ? (NoteState.Intro, x) : (NoteState.Fall, time - (frameTime - tapDuration));
    }

    protected override void Update()
    {
        var gameplay = Persistent.Settings.Gameplay;
        if (_isStar && gameplay.StarRotation.Value)
        {
            // The turn adds up from frame time, not music time, and is converted from degrees to
            // radians: 256 °/s over 1/60 s is about 4.3°.
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _rotationSpeed * EngineTime.DeltaTime * MathF.PI / 180f);
            noteRenderer.Transform.LocalRotation *= turn;
        }

        var tapDuration = gameplay.TapDuration;
        var introDuration = gameplay.IntroDuration;
        var (state, t) = GetStateTime(MusicManager.Time, Frame.time, tapDuration, introDuration);
        // With idleBeforeDue, a note whose time is still negative skips Intro and Fall, so waiting
        // notes cost little per frame.
        Advance(state, t, introDuration, tapDuration, idleBeforeDue: true);
    }

    protected override void Intro(double t, double introDuration)
    {
        var p = GrowOnLane(t, introDuration, noteRenderer.Transform);
        // Replaces the alpha alone, so the tint set in Initialize survives the fade.
        guideRenderer.Color = guideRenderer.Color.WithAlpha(p);
    }

    protected override void Fall(double t, double tapDuration)
    {
        var td = Persistent.Settings.Gameplay.TapDistance.Value;
        var scale = NoteScale;
        noteRenderer.Transform.LocalScale = new Vector3(scale, scale, 1);
        var b = (float)(t / tapDuration);
        noteHolder.LocalPosition = new Vector3(0, ButtonManager.GetPosition(b, false, td), 0);
        // Not clamped, unlike a hold's guide: b passes 1 after the note's time and the guide keeps
        // growing with the note. With td = 0.25, b = 1.2 gives 1.15.
        var g = td + (1 - td) * b;
        guideRenderer.Transform.LocalScale = new Vector3(g, g, 1);
        // The last intro frame rarely lands exactly on the end of the fade, so the first fall
        // frame completes the alpha; later frames skip the write.
        if (guideRenderer.Color.A < 1)
            guideRenderer.Color = guideRenderer.Color.WithAlpha(1);
    }

    protected override void ShowRenderers(bool active)
    {
        noteRenderer.Visible = active;
        guideRenderer.Visible = active;
        glareRenderer.Visible = active;
        exRenderer.Visible = active && (Note.styles & NoteStyles.Ex) != 0;
        if (mineParticles is not null)
        {
            // Mines smoulder whether or not the note is shown yet.
            var mine = (Note.styles & NoteStyles.Mine) != 0;
            // IsPlaying is checked so that repeated calls do not restart the effect. When a mine's
            // object is reused for an ordinary note, the other branch clears the leftover
            // particles.
            if (mine && !mineParticles.IsPlaying)
                mineParticles.Play();
            else if (!mine && mineParticles.IsPlaying)
                mineParticles.Stop(clear: true);
        }
    }

    public override void ConsumeRenderOrder(ref int renderOrderIndex)
    {
        exRenderer.SortingOrder = renderOrderIndex;
        noteRenderer.SortingOrder = renderOrderIndex - 1;
        glareRenderer.SortingOrder = renderOrderIndex - 2;
        renderOrderIndex -= 3;
    }
}
