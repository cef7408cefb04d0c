/*
 * Shows one slide judgement as a tinted plate with two words, then returns itself to a pool. Awake
 * must have run before Initialize, which uses the property block and callback made there.
 * Initialize picks words and colours from the settings, draws at full alpha and starts the fade;
 * when the fade completes, or the object is disabled, control reaches ReturnToPool. The _returned
 * flag is shared by these paths so that one showing releases the text only once.
 */
using System.Numerics;
using Rondo.Core.Scoring;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Text;
using Rondo.Engine.Tweens;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.Theme;

namespace Rondo.Game.Gameplay.Effects;

/// <summary>
/// A slide's judgement at the end of its path: a coloured plate with the timing word above the grade
/// word. It fades out after a moment and goes back to the pool it came from.
/// </summary>
public sealed class JudgeSlideText : Component
{
    public const string Just = "JUST";
    public const string Early = "EARLY";
    public const string Late = "LATE";
    public const string Critical = "CRITICAL";
    public const string Perfect = "PERFECT";
    public const string Great = "GREAT";
    public const string Good = "GOOD";
    public const string Miss = "MISS";

    public static readonly int PrimaryColor = ShaderProperty.ToId("_PrimaryColor");
    public static readonly int SecondaryColor = ShaderProperty.ToId("_SecondaryColor");

    public SpriteRenderer judgeBackgroundRenderer = null!;
    public TextRenderer judgeText = null!;
    public TextRenderer descText = null!;
    public ObjectPool<JudgeSlideText>? pool;
    private MaterialPropertyBlock _materialPropertyBlock = null!;
    private TweenHandle _judgeAnimation;
    private Action _onAnimationDone = null!;
    private Color _descColor;
    /// <summary>
    /// Starts true so that disabling a text that was never initialized releases nothing; Initialize
    /// clears it for each showing.
    /// </summary>
    private bool _returned = true;

    protected override void Awake()
    {
        _materialPropertyBlock = new MaterialPropertyBlock();
        // The delegate is kept in a field, so showing a text does not create a new one each time.
        _onAnimationDone = ReturnToPool;
    }

    /// <summary>Shows the judgement at <paramref name="position"/> (local), facing <paramref name="rotation"/> degrees.</summary>
    public void Initialize(Vector3 position, float rotation, JudgeData judge)
    {
        var settings = ThemeManager.Instance?.Settings ?? Persistent.Settings;
        var metrics = settings.Metrics;
        _returned = false;
        Transform.LocalPosition = position;
        // The plate's upright pose corresponds to 90 degrees: a rotation of 90 gives 0, and a
        // rotation of 0 gives -90.
        Transform.LocalEulerZ = rotation - 90f;
        var grade = judge.Grade;
        var state = judge.State;
        JudgementColors colors;
        // AlwaysVisible overrides the grade filter. When neither condition holds, the plate still
        // appears, but with only the timing word and the timing's colours.
        if (metrics.SlideJudgementVisibility.Value == JudgementVisibility.AlwaysVisible || metrics.JudgementVisibility.Value.Includes(grade))
        {
            var showCritical = metrics.ShowCritical.Value;
            colors = ThemeManager.GetJudgementColors(grade, showCritical);
            judgeText.Text = grade == JudgeGrade.Miss ? "" : TimingWord(state);
            descText.Text = GradeWord(grade, showCritical);
        }
        else
        {
            colors = ThemeManager.GetFluctuationColors(state);
            judgeText.Text = TimingWord(state);
            descText.Text = "";
        }
        // Must be set before SetAlpha, which builds the grade word's colour from it.
        _descColor = colors.Primary;
        _materialPropertyBlock.SetColor(PrimaryColor, colors.Primary);
        _materialPropertyBlock.SetColor(SecondaryColor, colors.Secondary);
        judgeBackgroundRenderer.SetPropertyBlock(_materialPropertyBlock);
        SetAlpha(1f);

        // A fade left from an earlier showing would keep writing its own alpha over the new one.
        _judgeAnimation.Kill();
        // Holds for 0.1 s, then fades over 0.166 s, about 0.27 s in all. The quartic ease keeps it
        // readable for long: halfway through the fade alpha is still 1 - 0.5^4, about 0.94.
        _judgeAnimation = Tween.Float(this, 1f, 0f, 0.166f, static (t, a) => t.SetAlpha(a))
            .SetDelay(0.1f)
            .SetEase(Ease.InQuart)
            .OnComplete(_onAnimationDone);
    }

    /// <summary>The word above the grade: "EARLY", "JUST" or "LATE".</summary>
    public static string TimingWord(JudgeState state) => state switch
    {
        JudgeState.Early => Early,
        JudgeState.Exact => Just,
        JudgeState.Late => Late,
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, "Not a judgement state."),
    };

    /// <summary>The grade word; a critical perfect reads "PERFECT" unless critical is shown.</summary>
    public static string GradeWord(JudgeGrade grade, bool showCritical) => grade switch
    {
        JudgeGrade.CriticalPerfect => showCritical ? Critical : Perfect,
        JudgeGrade.Perfect => Perfect,
        JudgeGrade.Great => Great,
        JudgeGrade.Good => Good,
        JudgeGrade.Miss => Miss,
        _ => throw new ArgumentOutOfRangeException(nameof(grade), grade, "Not a judgement grade."),
    };

    private void SetAlpha(float a)
    {
        judgeBackgroundRenderer.Color = new Color(1, 1, 1, a);
        judgeText.Color = new Color(1, 1, 1, a);
        descText.Color = _descColor.WithAlpha(a);
    }

    protected override void OnDisable()
    {
        // Disabling ends the animation at once (its completion gives the text back).
        if (_judgeAnimation.IsActive) _judgeAnimation.Complete();
        else ReturnToPool();
    }

    private void ReturnToPool()
    {
        // The flag is set before Release, so if releasing disables the object and re-enters here
        // through OnDisable, the second call stops.
        if (_returned) return;
        _returned = true;
        pool?.Release(this);
    }
}
