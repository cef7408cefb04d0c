using Rondo.Core.Chart;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.Judgement;
using Rondo.Game.Gameplay.Theme;

namespace Rondo.Game.Gameplay.Notes;

/// <summary>
/// The visible half of a note object: places, scales and colours its sprites from the music time and switches
/// its renderers; it never judges (its twin judgement does).
/// </summary>
public abstract class NoteBehaviour : Component
{
    private bool _renderersOn = true;
    private NoteState _state;

    /// <summary>Whether the note's renderers are switched on (they are off until the note is due, and under flashlight).</summary>
    public bool RenderersActive => _renderersOn;

    public NoteState State => _state;

    /// <summary>Switches the note's renderers on or off.</summary>
    public void SetRendererActive(bool active)
    {
        _renderersOn = active;
        ShowRenderers(active);
    }

    /// <summary>What switching the renderers does for this kind of note.</summary>
    protected abstract void ShowRenderers(bool active);

    /// <summary>The frame of the note being shown; set by <see cref="Begin"/>.</summary>
    protected NoteFrame Frame { get; private set; } = null!;

    /// <summary>The note being shown; set by <see cref="Begin"/>.</summary>
    protected Note Note { get; private set; } = null!;

    /// <summary>A pooled object takes <paramref name="note"/> of <paramref name="frame"/> and starts over in its intro.</summary>
    protected void Begin(NoteFrame frame, Note note)
    {
        Frame = frame;
        Note = note;
        _state = NoteState.Intro;
    }

    /// <summary>
    /// One frame of the note at <paramref name="state"/> and its time <paramref name="t"/>: the intro or the fall,
    /// then the renderers on from the moment the note is due (t ≥ 0; flashlight keeps them off) and off before.
    /// With <paramref name="idleBeforeDue"/> a note that is not due yet only switches its renderers off.
    /// </summary>
    protected void Advance(NoteState state, double t, double introDuration, double fallDuration, bool idleBeforeDue = false)
    {
        if (idleBeforeDue && t < 0)
        {
            if (_renderersOn)
                SetRendererActive(false);
            return;
        }
        _state = state;
        if (state == NoteState.Intro)
            Intro(t, introDuration);
        else
            Fall(t, fallDuration);
        if (t < 0)
        {
            if (_renderersOn)
                SetRendererActive(false);
        }
        else if (!_renderersOn && !Flashlight)
        {
            SetRendererActive(true);
        }
    }

    /// <summary>The note grows or fades in; <paramref name="t"/> is the state time <see cref="Advance"/> was given.</summary>
    protected abstract void Intro(double t, double introDuration);

    /// <summary>The note travels (or closes) towards its target.</summary>
    protected abstract void Fall(double t, double fallDuration);

    /// <summary>Gives the note's renderers drawing orders at and just below <paramref name="renderOrderIndex"/> and lowers it.</summary>
    public abstract void ConsumeRenderOrder(ref int renderOrderIndex);

    /// <summary>Prepares a pooled object for <paramref name="note"/> of <paramref name="frame"/>; resets everything a previous use changed.</summary>
    public abstract void Initialize(NoteFrame frame, Note note);

    /// <summary>
    /// Called once when the pool makes the object, after it has woken: anything that would otherwise grow on
    /// first use (property blocks) is grown here, so that spawning the note later allocates nothing.
    /// </summary>
    public virtual void Warm()
    {
    }

    /// <summary>Sets each of the note shader's switches once on <paramref name="appearance"/>.</summary>
    public static void WarmAppearance(NoteAppearance appearance)
    {
        appearance.Initialize(false, ThemeManager.Instance?.singleGradient ?? Texture2D.White);
        appearance.SetShadowColor(Color.Black);
    }

    /// <summary>The judgement on the same object.</summary>
    public abstract NoteJudgement NoteJudgement { get; }

    protected static bool Flashlight => Persistent.Settings.Mods.Flashlight.Enabled;

    protected static float NoteScale => Persistent.Settings.Gameplay.NoteScale.Value;

    /// <summary>EaseInQuart from 1 to 0: 1 − x⁴ over 0..1.</summary>
    protected static float EaseInQuartFromOne(double x)
    {
        var c = (float)Math.Clamp(x, 0, 1);
        return 1 - c * c * c * c;
    }
}
