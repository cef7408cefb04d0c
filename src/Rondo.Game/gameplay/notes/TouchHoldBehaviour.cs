/*
 * Shows a touch hold in two phases driven by the music time: four fragments close in on the
 * centre, then a progress ring runs down over Note.length. Update borrows
 * TouchBehaviour.GetStateTime, so both touch kinds fade and close alike, and the inherited Advance
 * calls Intro or Fall. Fall continues after the closing and reads the TouchHoldJudgement for the
 * ring's grey and the glow. The ring's values live in _arc and _grayscale and reach its renderer
 * through ApplyProgress.
 */
using System.Numerics;
using Rondo.Core.Chart;
using Rondo.Engine.Graphics;
using Rondo.Engine.Particles;
using Rondo.Game.Gameplay.Field.Sensors;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.Judgement;
using Rondo.Game.Gameplay.Theme;

namespace Rondo.Game.Gameplay.Notes;

/// <summary>
/// A touch hold on a sensor: four corner fragments close in like a touch note's, then a progress ring empties
/// over the hold's length, grey while no finger is on it.
/// </summary>
public sealed class TouchHoldBehaviour : NoteBehaviour
{
    public static readonly int Arc2 = ShaderProperty.ToId("_Arc2");
    public static readonly int Grayscale = ShaderProperty.ToId("_Grayscale");

    private const double FadeInSeconds = 0.1;

    public TouchHoldJudgement Judgement = null!;
    // Each fragment sits on a pivot turned towards its corner; it moves along the pivot's +y.
    public SpriteRenderer topRightFragment = null!;
    public SpriteRenderer bottomRightFragment = null!;
    public SpriteRenderer bottomLeftFragment = null!;
    public SpriteRenderer topLeftFragment = null!;
    public SpriteRenderer centerPiece = null!;
    public SpriteRenderer progressRenderer = null!;
    public ParticleSystem? holdFx;
    /// <summary>
    /// Kept for the object's lifetime and refilled by ApplyProgress, so that updating the ring each
    /// frame creates no new block.
    /// </summary>
    private readonly MaterialPropertyBlock _materialProperties = new();
    private Color _centerColor;
    private Color _transparency = Color.White;
    /// <summary>
    /// The last state asked of SwitchHoldFx; Fall compares against it to switch the glow on changes
    /// alone.
    /// </summary>
    private bool _holdFxOn;
    private float _arc = 360;
    /// <summary>
    /// 1 draws the ring grey and 0 in colour; it goes to the shader as an integer.
    /// </summary>
    private int _grayscale;

    public TouchTarget ParentTarget { get; private set; } = null!;

    public override NoteJudgement NoteJudgement => Judgement;

    public bool HoldFxActive => _holdFxOn;

    /// <summary>Degrees of the progress ring still shown.</summary>
    public float ProgressArc => _arc;

    protected override void Awake() => Judgement ??= GameObject.GetComponent<TouchHoldJudgement>()!;

    protected override void Start()
    {
        // Fragments and centre are scaled once per object and not in Initialize; the progress ring
        // is not scaled here.
        var scale = new Vector3(NoteScale, NoteScale, 1);
        topRightFragment.Transform.LocalScale = scale;
        bottomRightFragment.Transform.LocalScale = scale;
        bottomLeftFragment.Transform.LocalScale = scale;
        topLeftFragment.Transform.LocalScale = scale;
        centerPiece.Transform.LocalScale = scale;
    }

    /// <summary>Sets the progress ring's values once, so that its property block is grown before the first spawn.</summary>
    public override void Warm() => ApplyProgress();

    public override void Initialize(NoteFrame frame, Note note)
    {
        Begin(frame, note);
        ParentTarget = TouchManager.Instance!.GetInteractable(note.location);
        Judgement.ResetReference(frame, note);
        SetRendererActive(false);
        SwitchHoldFx(false, default);
        // Copies the target's local position without becoming its child, as a TouchBehaviour does.
        // The two coincide only while both parents share the same space.
        Transform.LocalPosition = ParentTarget.Transform.LocalPosition;
        _centerColor = ThemeManager.Instance!.TouchCenterColor(note, frame);
        SetFragmentDistance(Persistent.Settings.Gameplay.TouchFragmentDistance.Value);
        // Fall leaves the ring alone until the closing is over, so a reused object would show the
        // previous hold's remaining arc and grey during its approach without this reset.
        _arc = 360;
        _grayscale = 0;
        ApplyProgress();
    }

    protected override void Update()
    {
        var touchDuration = Persistent.Settings.Gameplay.TouchDuration;
        var (state, t) = TouchBehaviour.GetStateTime(MusicManager.Time, Frame.time, touchDuration);
        Advance(state, t, touchDuration, touchDuration);
    }

    protected override void Intro(double t, double introDuration)
    {
        // In this state t is already the faded fraction from 0 to 1, not seconds, which is why
        // introDuration goes unused.
        var p = (float)Math.Clamp(t, 0, 1);
        _transparency = new Color(1, 1, 1, p);
        centerPiece.Color = _centerColor.WithAlpha(p * _centerColor.A);
        SetFragmentColor(_transparency);
        progressRenderer.Color = _transparency;
    }

    protected override void Fall(double t, double touchDuration)
    {
        var x = t / touchDuration;
        centerPiece.Color = _centerColor;
        SetFragmentColor(Color.White);
        // The ring shares the fragments' fade: nothing shows before the note does.
        _transparency = t < 0 ? Color.Clear : Color.White;
        // ShowRenderers does not touch the ring, so its colour is what hides it: fully transparent
        // before the fade, white from the start of the closing.
        progressRenderer.Color = _transparency;
        SetFragmentDistance(MathF.Max(EaseInQuartFromOne(x) * Persistent.Settings.Gameplay.TouchFragmentDistance.Value, 0));
        // Up to the note's time the ring stays full and coloured, whether or not a finger is down.
        if (x <= 1)
            return;

        var length = Note.length;
        // The share of the hold that has passed since the note's time. With a touch duration of
        // 0.5, a length of 2 and t = 1, it is 0.25 and the arc is 270°; past the end it is capped
        // at 1 and the arc is 0. A length of zero skips the division and leaves the ring full.
        var c = length == 0 ? 0 : (t - touchDuration) / length;
        var finger = Judgement.AnyFingerActive;
        _arc = c < 0 ? 360 : 360 * (1 - (float)Math.Min(c, 1));
        // Grey follows the finger alone, so the ring can be in colour before the hold counts as
        // hit; the glow below needs both.
        _grayscale = finger ? 0 : 1;
        ApplyProgress();

        // Comes after ApplyProgress because the setting governs only the glow; the ring runs down
        // either way.
        if (!Persistent.Settings.Graphics.VisualEffects.Value)
            return;
        var glowing = Judgement.isHit && finger;
        // Acting on the change alone keeps the particles from restarting each frame. The grade is
        // read at that moment, so a later change of grade shows only after the finger has lifted
        // and returned.
        if (glowing && !_holdFxOn)
            SwitchHoldFx(true, JudgementTint.Primary(Judgement.Value.Grade));
        else if (!glowing && _holdFxOn)
            SwitchHoldFx(false, default);
    }

    private void ApplyProgress()
    {
        // A change to _arc or _grayscale reaches the renderer only through this method, so callers
        // set the fields first.
        _materialProperties.SetFloat(Arc2, _arc);
        _materialProperties.SetInt(Grayscale, _grayscale);
        progressRenderer.SetPropertyBlock(_materialProperties);
    }

    private void SetFragmentDistance(float d)
    {
        var position = new Vector3(0, d, 0);
        topRightFragment.Transform.LocalPosition = position;
        bottomRightFragment.Transform.LocalPosition = position;
        bottomLeftFragment.Transform.LocalPosition = position;
        topLeftFragment.Transform.LocalPosition = position;
    }

    private void SetFragmentColor(Color color)
    {
        topRightFragment.Color = color;
        bottomRightFragment.Color = color;
        bottomLeftFragment.Color = color;
        topLeftFragment.Color = color;
    }

    private void SwitchHoldFx(bool on, Color color)
    {
        _holdFxOn = on;
        HoldGlow.Switch(holdFx, on, color);
    }

    /// <summary>The centre and the four fragments; the progress ring stays on.</summary>
    protected override void ShowRenderers(bool active)
    {
        centerPiece.Visible = active;
        topRightFragment.Visible = active;
        bottomRightFragment.Visible = active;
        bottomLeftFragment.Visible = active;
        topLeftFragment.Visible = active;
    }

    public override void ConsumeRenderOrder(ref int renderOrderIndex)
    {
        // From an index of 50 the centre gets 50, the four fragments 49 and the ring 48; the next
        // note starts at 47.
        centerPiece.SortingOrder = renderOrderIndex;
        topRightFragment.SortingOrder = renderOrderIndex - 1;
        bottomRightFragment.SortingOrder = renderOrderIndex - 1;
        bottomLeftFragment.SortingOrder = renderOrderIndex - 1;
        topLeftFragment.SortingOrder = renderOrderIndex - 1;
        progressRenderer.SortingOrder = renderOrderIndex - 2;
        renderOrderIndex -= 3;
    }
}
