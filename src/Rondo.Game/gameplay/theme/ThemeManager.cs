using Rondo.Core.Chart;
using Rondo.Core.Scoring;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Timing;
using SettingsDocument = Rondo.Core.Settings.Settings;

namespace Rondo.Game.Gameplay.Theme;

/// <summary>
/// Chooses, for every note, its sprites, colours and gradient map from the selected skin, and owns the
/// judgement colours and pictures. One per play scene. It builds nothing on the GPU itself, so it works
/// headless.
/// </summary>
public sealed class ThemeManager : Component
{
    public static readonly Color[] PrimaryColors =
    [
        new(1f, 0.9607843f, 0.02980392f, 1f),
        new(1f, 0.6509804f, 0f, 1f),
        new(0.9568627f, 0f, 0.7058824f, 1f),
        new(0.1921569f, 0.7725490f, 0f, 1f),
        new(0.6784314f, 0.6784314f, 0.6784314f, 1f),
    ];

    public static readonly Color[] SecondaryColors =
    [
        new(0.5176471f, 0f, 0f, 1f),
        new(0.5176471f, 0f, 0f, 1f),
        new(0.3686275f, 0f, 0.5490196f, 1f),
        new(0.1098039f, 0.3294118f, 0f, 1f),
        new(0.2823530f, 0.2823530f, 0.2823530f, 1f),
    ];

    public static readonly JudgementColors EarlyColors = new(new Color(0.09f, 0.25f, 0.92f, 1f), new Color(0.13f, 0.04f, 0.72f, 1f));
    public static readonly JudgementColors LateColors = new(new Color(0.9f, 0.07f, 0.27f, 1f), new Color(0.62f, 0.08f, 0.05f, 1f));

    /// <summary>The manager of the running play scene, or null.</summary>
    public static ThemeManager? Instance { get; private set; }

    /// <summary>The settings document read here; the scene may set it before the object wakes (tests do).</summary>
    public SettingsDocument? settings;

    /// <summary>Configurations to choose from by the skin setting; empty (the default) takes the selected skin's alone from <see cref="ThemeArt"/>.</summary>
    public ThemeConfiguration[] themeConfigurations = [];
    public Sprite criticalPerfectShine = null!;
    public Sprite criticalPerfect = null!;
    public Sprite perfectShine = null!;
    public Sprite perfect = null!;
    public Sprite great = null!;
    public Sprite good = null!;
    public Sprite miss = null!;
    public Sprite early = null!;
    public Sprite late = null!;
    public Sprite normalTouchSprite = null!;
    public Sprite starTouchSprite = null!;
    public Sprite normalTouchTimingSprite = null!;
    public Sprite starTouchTimingSprite = null!;
    public Color singleColor = Art.Palette.Single;
    public Color eachColor = Art.Palette.Each;
    public Color breakColor = Art.Palette.Break;
    public Color starColor = Art.Palette.Star;
    public Color mineColor = Art.Palette.Mine;
    public Texture singleGradient = null!;
    public Texture eachGradient = null!;
    public Texture starGradient = null!;
    public Texture breakGradient = null!;
    public Texture mineGradient = null!;
    private Color _preferredStarColor;
    private bool _useAltStarColor;

    public ThemeConfiguration SelectedConfiguration { get; private set; } = null!;

    /// <summary>The settings in use (the scene's, else the process's).</summary>
    public SettingsDocument Settings => settings ?? SettingsDocument.Default;

    /// <summary>The material every note body, fragment and slide star shares; each renderer sets its own values in a block.</summary>
    public Material NoteMaterial { get; private set; } = null!;

    /// <summary>The material of slide arrows, regular and fan.</summary>
    public Material SlideArrowMaterial { get; private set; } = null!;

    public Material EachConnectorMaterial => SelectedConfiguration.eachConnectorMaterial;
    public Sprite EachConnectorSprite => SelectedConfiguration.eachConnectorSprite;
    public Sprite SensorSprite => SelectedConfiguration.sensorSprite;
    public Sprite ButtonSprite => SelectedConfiguration.buttonSprite;
    public Sprite RingSprite => SelectedConfiguration.ringSprite;
    public Sprite HoldEndGlareSprite => SelectedConfiguration.holdEndGlareSprite;
    /// <summary>The light under a tap, hold head or star.</summary>
    public Sprite GlareSprite => SelectedConfiguration.glareSprite;
    public Sprite GuideSprite => SelectedConfiguration.guideSprite;
    public Sprite TouchCenterSprite => SelectedConfiguration.touchCenterSprite;
    /// <summary>Top-right, bottom-right, bottom-left, top-left.</summary>
    public IReadOnlyList<Sprite> TouchHoldFragmentSprites => SelectedConfiguration.touchHoldFragmentSprites;
    public Sprite TouchHoldProgressSprite => SelectedConfiguration.touchHoldProgressSprite;
    public Material TouchHoldProgressMaterial => SelectedConfiguration.touchHoldProgressMaterial;
    public IReadOnlyList<Sprite> FanArrowSprites => SelectedConfiguration.fanArrowSprites;
    /// <summary>The outlines of all sensor regions over the whole field (painted on first use).</summary>
    public Sprite SensorOutlineSprite => ThemeArt.SensorOutlines;

    protected override void Awake()
    {
        Instance = this;
        var judgements = ThemeArt.JudgementSprites;
        criticalPerfectShine ??= judgements.CriticalPerfectShine;
        criticalPerfect ??= judgements.CriticalPerfect;
        perfectShine ??= judgements.PerfectShine;
        perfect ??= judgements.Perfect;
        great ??= judgements.Great;
        good ??= judgements.Good;
        miss ??= judgements.Miss;
        early ??= judgements.Early;
        late ??= judgements.Late;
        var maps = ThemeArt.GradientMaps;
        singleGradient ??= maps.Single;
        eachGradient ??= maps.Each;
        starGradient ??= maps.Star;
        breakGradient ??= maps.Break;
        mineGradient ??= maps.Mine;

        var theme = Settings.Theme;
        var skin = (int)theme.SkinType.Value;
        // Only the skin in use is painted: the other's art (its ring alone is 16 MB) would sit in memory undrawn.
        SelectedConfiguration = themeConfigurations.Length > 0
            ? themeConfigurations[Math.Clamp(skin, 0, themeConfigurations.Length - 1)]
            : ThemeArt.Configuration((SkinType)Math.Clamp(skin, 0, 1));
        normalTouchSprite ??= SelectedConfiguration.normalTouchSprite;
        starTouchSprite ??= SelectedConfiguration.starTouchSprite;
        normalTouchTimingSprite ??= SelectedConfiguration.normalTouchTimingSprite;
        starTouchTimingSprite ??= SelectedConfiguration.starTouchTimingSprite;
        _useAltStarColor = theme.UseAltStarColor.Value;
        _preferredStarColor = _useAltStarColor ? singleColor : starColor;

        NoteMaterial = new Material(ThemeShaders.Note, BlendMode.Alpha, "Note");
        NoteMaterial.SetTexture(NoteAppearance.ShaderGradient, singleGradient);
        NoteMaterial.SetColor(NoteAppearance.ShaderShadowColor, Color.Black);
        NoteMaterial.SetInt(NoteAppearance.ShaderShine, 0);
        NoteMaterial.SetInt(NoteAppearance.ShaderGrayscale, 0);
        SlideArrowMaterial = new Material(ThemeShaders.Arrow, BlendMode.Alpha, "SlideArrow");
        SlideArrowMaterial.SetFloat("_GlowOffset", Art.SlideArt.GlowOffset);
    }

    protected override void Update() => ShaderGlobals.SetFloat(ThemeShaders.ThemeTime, (float)Time.FrameTime);

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public Sprite IdentifyTapSprite(Note note) =>
        (note.styles & NoteStyles.Hold) != 0 ? SelectedConfiguration.holdSprite
        : (note.styles & NoteStyles.Star) != 0 ? SelectedConfiguration.starSprite
        : SelectedConfiguration.tapSprite;

    public Sprite IdentifyExOverlaySprite(Note note) =>
        (note.styles & NoteStyles.Hold) != 0 ? SelectedConfiguration.exHoldSprite
        : (note.styles & NoteStyles.Star) != 0 ? SelectedConfiguration.exStarSprite
        : SelectedConfiguration.exTapSprite;

    public Color IdentifyTapColor(Note note, NoteFrame frame)
    {
        if ((note.styles & NoteStyles.Mine) != 0) return mineColor;
        if (note.category == NoteCategory.Break) return breakColor;
        if (frame.isEach) return eachColor;
        if ((note.styles & NoteStyles.Star) != 0) return _preferredStarColor;
        return singleColor;
    }

    public Texture IdentifyNoteGradient(Note note, NoteFrame frame)
    {
        if ((note.styles & NoteStyles.Mine) != 0) return mineGradient;
        if (note.category == NoteCategory.Break) return breakGradient;
        if (frame.isEach) return eachGradient;
        if (note.location > 15 || ((note.styles & NoteStyles.Star) != 0 && !_useAltStarColor)) return starGradient;
        return singleGradient;
    }

    public Texture IdentifySlideGradient(SlidePath path, NoteFrame frame)
    {
        if (path.isBreak) return breakGradient;
        if (frame.slidePaths.Count > 1) return eachGradient;
        return _useAltStarColor ? singleGradient : starGradient;
    }

    public Sprite IdentifyTouchSprite(Note note) => (note.styles & NoteStyles.Star) != 0 ? starTouchSprite : normalTouchSprite;

    public Sprite IdentifyTouchTimingSprite(Note note) =>
        (note.styles & NoteStyles.Star) != 0 ? starTouchTimingSprite : normalTouchTimingSprite;

    /// <summary>Centre colour of touch and touch-hold notes.</summary>
    public Color TouchCenterColor(Note note, NoteFrame frame) =>
        note.category == NoteCategory.Break ? breakColor : frame.isEach ? eachColor : starColor;

    /// <summary>The arrow sprite of a slide: break first, then each, else single.</summary>
    public Sprite IdentifySlideArrowSprite(SlidePath path, NoteFrame frame) =>
        path.isBreak ? SelectedConfiguration.breakStarArrowSprite
        : frame.slidePaths.Count > 1 ? SelectedConfiguration.eachStarArrowSprite
        : SelectedConfiguration.singleStarArrowSprite;

    /// <summary>The tint of a fan slide's arrows: break, each or star colour.</summary>
    public Color IdentifyFanArrowColor(SlidePath path, NoteFrame frame) =>
        path.isBreak ? breakColor : frame.slidePaths.Count > 1 ? eachColor : starColor;

    /// <summary>Fill and outline colours of a grade; a critical perfect shows as a perfect unless critical is shown.</summary>
    public static JudgementColors GetJudgementColors(JudgeGrade grade, bool showCritical)
    {
        var g = grade == JudgeGrade.CriticalPerfect && !showCritical ? 1 : (int)grade;
        if ((uint)g >= (uint)PrimaryColors.Length)
            throw new ArgumentOutOfRangeException(nameof(grade), grade, "Not a judgement grade.");
        return new JudgementColors(PrimaryColors[g], SecondaryColors[g]);
    }

    /// <summary>As <see cref="GetJudgementColors(JudgeGrade, bool)"/> with the current "show critical" setting.</summary>
    public static JudgementColors GetJudgementColors(JudgeGrade grade) => GetJudgementColors(grade, CurrentSettings.Metrics.ShowCritical.Value);

    public static JudgementColors GetFluctuationColors(JudgeState state) => state switch
    {
        JudgeState.Early => EarlyColors,
        JudgeState.Exact => new JudgementColors(PrimaryColors[0], SecondaryColors[0]),
        JudgeState.Late => LateColors,
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, "Not a judgement state."),
    };

    public Sprite GetJudgementSprite(JudgeGrade grade) => grade switch
    {
        JudgeGrade.CriticalPerfect => Settings.Metrics.ShowCritical.Value ? criticalPerfect : perfect,
        JudgeGrade.Perfect => perfect,
        JudgeGrade.Great => great,
        JudgeGrade.Good => good,
        JudgeGrade.Miss => miss,
        _ => throw new ArgumentOutOfRangeException(nameof(grade), grade, "Not a judgement grade."),
    };

    /// <summary>The shining picture a flashing critical alternates with.</summary>
    public Sprite GetShineSprite() => Settings.Metrics.ShowCritical.Value ? criticalPerfectShine : perfectShine;

    private static SettingsDocument CurrentSettings => Instance?.Settings ?? SettingsDocument.Default;
}
