/*
 * Shows a touch note as a centre piece and a ring of fragments borrowed from TouchManager's pool.
 * Initialize attaches the note to its sensor, adjusts the number of fragments it holds and spreads
 * them evenly around the centre. Each Update turns the music time into a state through
 * GetStateTime, and the inherited Advance runs Intro for the fade or Fall for the closing, then
 * switches the renderers. The timing indicator lies outside that switching: Fall shows it and
 * Initialize hides it.
 */
using System.Numerics;
using Rondo.Core.Chart;
using Rondo.Engine.Graphics;
using Rondo.Game.Gameplay.Field.Sensors;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.Judgement;
using Rondo.Game.Gameplay.Theme;

namespace Rondo.Game.Gameplay.Notes;

/// <summary>
/// A touch note on a sensor: fades in, then its four (five for a star) fragments close in on the centre over the
/// touch duration, meeting at the note's time; the timing indicator shows once the time has passed.
/// </summary>
public sealed class TouchBehaviour : NoteBehaviour
{
    private const double FadeInSeconds = 0.1;

    public TouchJudgement Judgement = null!;
    public SpriteRenderer centerPiece = null!;
    public SpriteRenderer timingIndicator = null!;
    /// <summary>
    /// Fragments on loan from the pool. They stay with the note between uses, and Initialize
    /// borrows or returns only the difference.
    /// </summary>
    private readonly List<TouchFragment> _fragments = new(5);
    private Color _centerColor;

    public TouchTarget ParentTarget { get; private set; } = null!;

    public override NoteJudgement NoteJudgement => Judgement;

    public IReadOnlyList<TouchFragment> Fragments => _fragments;

    protected override void Awake() => Judgement ??= GameObject.GetComponent<TouchJudgement>()!;

    protected override void Start()
    {
        var scale = NoteScale;
        centerPiece.Transform.LocalScale = new Vector3(scale, scale, 1);
        timingIndicator.Transform.LocalScale = new Vector3(scale, scale, 1);
    }

    /// <summary>
    /// Holds a star's five fragments once and gives them back, so that the note's list and children have room
    /// for them before the first spawn; then sets each fragment's shader switches.
    /// </summary>
    public override void Warm()
    {
        // Without a TouchManager there is no pool to borrow from, and warming is skipped.
        if (TouchManager.Instance is not { } touch)
            return;
        // All five are held at the same time before any is returned, so the pool has to supply
        // five different objects.
        while (_fragments.Count < 5)
        {
            var fragment = touch.Fragments.Get();
            fragment.Transform.SetParent(Transform);
            _fragments.Add(fragment);
        }
        foreach (var fragment in _fragments)
            touch.Fragments.Release(fragment);
        // The fragments belong to the pool again, so the list must let go of them; Clear keeps the
        // list's capacity for the first spawn.
        _fragments.Clear();
    }

    public override void Initialize(NoteFrame frame, Note note)
    {
        Begin(frame, note);
        var touch = TouchManager.Instance!;
        ParentTarget = touch.GetInteractable(note.location);
        Judgement.ResetReference(frame, note);
        Transform.SetParent(ParentTarget.Transform);
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;

        var theme = ThemeManager.Instance!;
        _centerColor = theme.TouchCenterColor(note, frame);
        centerPiece.Color = _centerColor;
        timingIndicator.Sprite = theme.IdentifyTouchTimingSprite(note);

        var count = (note.styles & NoteStyles.Star) != 0 ? 5 : 4;
        while (_fragments.Count < count)
        {
            var fragment = touch.Fragments.Get();
            fragment.Transform.SetParent(Transform);
            fragment.Transform.LocalPosition = Vector3.Zero;
            _fragments.Add(fragment);
        }
        // An object that last showed a star holds five fragments and returns one when the next
        // note needs four.
        while (_fragments.Count > count)
        {
            var last = _fragments[^1];
            _fragments.RemoveAt(_fragments.Count - 1);
            touch.Fragments.Release(last);
        }

        var gradient = theme.IdentifyNoteGradient(note, frame);
        var sprite = theme.IdentifyTouchSprite(note);
        var scale = NoteScale;
        for (var i = 0; i < count; i++)
        {
            var fragment = _fragments[i];
            fragment.FragmentAppearance.Initialize(note.category == NoteCategory.Break, gradient);
            fragment.FragmentRenderer.Sprite = sprite;
            // The spacing depends on the count, so every fragment is turned anew: the second
            // stands at −90° among four and at −72° among five.
            fragment.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -2 * MathF.PI * i / count);
            fragment.Transform.LocalScale = new Vector3(scale, scale, 1);
        }
        SetShutterDistance(1);
        // Has to follow the borrowing above, because ShowRenderers walks the fragment list and
        // would miss any added later.
        SetRendererActive(false);
        timingIndicator.Visible = false;
    }

    /// <summary>The state and its time: a 0.1 s fade-in just before the fragments start closing, then the closing itself.</summary>
    public static (NoteState State, double Time) GetStateTime(double time, float frameTime, double touchDuration)
    {
        // x is the time since the fragments began to close. For a frame at 10 and a touch duration
        // of 0.5, time 9.45 gives x = −0.05 and (Intro, 0.5), a fraction of the fade rather than
        // seconds. Time 9.3 gives (Fall, −0.2): before the fade the state is already Fall, and the
        // negative time makes Advance keep the renderers off.
        var x = time - (frameTime - touchDuration);
        return x is >= -FadeInSeconds and < 0
            ? (NoteState.Intro, Math.Clamp((x + FadeInSeconds) / FadeInSeconds, 0, 1))
            : (NoteState.Fall, x);
    }

    protected override void Update()
    {
        var touchDuration = Persistent.Settings.Gameplay.TouchDuration;
        var (state, t) = GetStateTime(MusicManager.Time, Frame.time, touchDuration);
        Advance(state, t, touchDuration, touchDuration);
    }

    protected override void Intro(double t, double introDuration)
    {
        // The fade is multiplied by the colour's own alpha, so a translucent centre ends at its
        // intended strength, which Fall then sets without a jump.
        var color = _centerColor.WithAlpha((float)Math.Clamp(t, 0, 1) * _centerColor.A);
        centerPiece.Color = color;
        foreach (var fragment in _fragments)
            fragment.FragmentAppearance.Color = color;
    }

    protected override void Fall(double t, double touchDuration)
    {
        var x = t / touchDuration;
        centerPiece.Color = _centerColor;
        foreach (var fragment in _fragments)
            fragment.FragmentAppearance.Color = Color.White;
        // The fragments start slowly and rush in at the end: halfway through, 1 − 0.5⁴ leaves them
        // at 0.9375 of the distance, and at x = 1 they meet. A negative x keeps them fully out.
        SetShutterDistance(Math.Clamp(EaseInQuartFromOne(x), 0, 1));
        // Switched on once, after the note's time, and left on until Initialize hides it;
        // flashlight keeps it off.
        if (x > 1 && !timingIndicator.Visible && !Flashlight)
            timingIndicator.Visible = true;
    }

    /// <summary>Moves every fragment out from the centre by the fraction <paramref name="p"/> of the fragment distance.</summary>
    public void SetShutterDistance(float p)
    {
        var d = Persistent.Settings.Gameplay.TouchFragmentDistance.Value * p;
        // Moves the inner transform along its own y; the fragment's root carries the rotation, so
        // one offset serves every direction.
        foreach (var fragment in _fragments)
            fragment.FragmentTransform.LocalPosition = new Vector3(0, d, 0);
    }

    protected override void ShowRenderers(bool active)
    {
        centerPiece.Visible = active;
        foreach (var fragment in _fragments)
        {
            fragment.FragmentRenderer.Visible = active;
        }
    }

    public override void ConsumeRenderOrder(ref int renderOrderIndex)
    {
        // Centre and indicator share the top order and the fragments lie one below, which is why
        // the index drops by two.
        centerPiece.SortingOrder = renderOrderIndex;
        foreach (var fragment in _fragments)
        {
            fragment.FragmentRenderer.SortingOrder = renderOrderIndex - 1;
        }
        timingIndicator.SortingOrder = renderOrderIndex;
        renderOrderIndex -= 2;
    }
}
