using System.Numerics;
using Rondo.Core.Scoring;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Text;
using Rondo.Game.Gameplay.Effects;
using Rondo.Game.Gameplay.Flow;
using EngineTime = Rondo.Engine.Timing.Time;

namespace Rondo.Game.Gameplay.UI.Ring;

/// <summary>
/// Hosts what is drawn in the middle of the ring: the live number with its title (the display in use decides
/// what they say), the health ornament and the clear animations played at the end of a play.
/// </summary>
public sealed class RingUIManager : Component
{
    public const string AutoplayLabel = "AUTOPLAY";

    /// <summary>Seconds of the bounce a colour change may start.</summary>
    public const float BounceDuration = 0.2f;

    /// <summary>The title flashes: it opens over 0.2 s, stays 4 s, closes over 0.2 s, stays closed 4 s, and back.</summary>
    public const float HeaderTurn = 0.2f;
    public const float HeaderPause = 4f;

    /// <summary>The title line; set by the scene.</summary>
    public TextRenderer? displayHeader;

    /// <summary>The number; set by the scene.</summary>
    public TextRenderer? displayText;

    /// <summary>The ornament shown only with the health display; set by the scene.</summary>
    public Renderer? decoration;

    /// <summary>The clear animations of full combo, full combo plus, all perfect and all perfect plus, in this order.</summary>
    public IReadOnlyList<Template<ClearGradingAnimation>> finishAnimations = EffectTemplates.ClearAnimations;

    /// <summary>The settings of the play; set by the scene.</summary>
    public Settings? settings;

    private readonly char[] _body = new char[RingText.MaxLength];
    private readonly ClearGradingAnimation?[] _clearAnimations = new ClearGradingAnimation?[4];
    private ClearArtLoader? _clearArt;
    private Action? _update;
    private float _bounce = -1;
    private float _headerClock;
    private bool _visible = true;

    public static RingUIManager? Instance { get; private set; }

    /// <summary>The display in use, or nothing.</summary>
    public AchievementDisplay? AchievementContext { get; private set; }

    public Statistics? Statistics { get; private set; }

    /// <summary>The number last written (before formatting) and how it was written.</summary>
    public double DisplayedValue { get; private set; }

    public RingNumberFormat DisplayedFormat { get; private set; }

    /// <summary>The title last written, as shown (the auto-play label when auto-play is on).</summary>
    public string DisplayedTitle { get; private set; } = "";

    /// <summary>Header and body are shown.</summary>
    public bool DisplayVisible => _visible;

    /// <summary>The clear animation playing, when one plays.</summary>
    public ClearType? PlayedClear { get; private set; }

    private Settings Settings => settings ?? Persistent.Settings;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        // Built now, without their pictures, so that the end of the play only gives one its art and switches it on;
        // the art is made on the loader's thread once the clear type is known.
        for (var i = 0; i < _clearAnimations.Length && i < finishAnimations.Count; i++)
        {
            var animation = finishAnimations[i].Instantiate(Transform.Parent ?? Transform);
            animation.GameObject.SetActive(false);
            _clearAnimations[i] = animation;
        }
        _clearArt = new ClearArtLoader();
        // Every glyph the number can use is laid out once, so that the first judgements rasterise nothing.
        if (displayText is not null)
        {
            displayText.SetText("-0123456789<size=77%>.0123456789%");
            _ = displayText.Layout;
            WriteBody();
        }
    }

    protected override void OnDestroy()
    {
        _clearArt?.Dispose();
        _clearArt = null;
        if (Statistics is not null && _update is not null)
            Statistics.OnJudgementReceived -= _update;
        if (Instance == this)
            Instance = null;
    }

    /// <summary>
    /// Builds the display of the play: the health when the life-drain mod is on, otherwise the metrics setting's.
    /// Called once when the play's statistics exist.
    /// </summary>
    public void InitializeStatistics(Statistics statistics)
    {
        Statistics = statistics;
        var mods = Settings.Mods;
        AchievementDisplay display = mods.LifeDrain.Enabled
            ? new Health(this, statistics, mods.LifeDrain, OnHealthDepleted)
            : GetAchievementDisplay(statistics);
        SetAchievementDisplay(display);
    }

    /// <summary>The display the metrics settings choose (practice replaces even the health with it).</summary>
    public AchievementDisplay GetAchievementDisplay(Statistics statistics)
    {
        var best = DataManager.Instance?.Difficulty?.stats.achievementRate ?? 0;
        return AchievementDisplays.Create(Settings.Metrics.AchievementType.Value, this, statistics, Settings.Metrics, best);
    }

    /// <summary>Replaces the display in use: the old one is unsubscribed and disposed, the new one subscribed and initialised.</summary>
    public void SetAchievementDisplay(AchievementDisplay display)
    {
        var statistics = Statistics ?? display.Statistics;
        Statistics = statistics;
        if (AchievementContext is { } old)
        {
            if (_update is not null)
                statistics.OnJudgementReceived -= _update;
            old.Dispose();
        }
        AchievementContext = display;
        _update = display.Update;
        statistics.OnJudgementReceived -= _update;
        statistics.OnJudgementReceived += _update;
        display.Initialize();
    }

    /// <summary>Writes the number and its title; the title reads "AUTOPLAY" while auto-play is on.</summary>
    public void ChangeText(double body, RingNumberFormat format, string title)
    {
        DisplayedValue = body;
        DisplayedFormat = format;
        DisplayedTitle = Settings.Mods.Auto.Enabled ? AutoplayLabel : title;
        if (displayHeader is not null)
            displayHeader.Text = DisplayedTitle;
        WriteBody();
    }

    private void WriteBody()
    {
        if (displayText is null)
            return;
        var length = RingText.Write(_body, DisplayedValue, DisplayedFormat);
        displayText.SetText(_body.AsSpan(0, length));
    }

    /// <summary>Colours body and title; with <paramref name="bounce"/> the body pops from 1.2 to its size.</summary>
    public void SetColor(float r, float g, float b, float a, bool bounce)
    {
        var color = new Color(r, g, b, a);
        if (displayText is not null)
            displayText.Color = color;
        if (displayHeader is not null)
            displayHeader.Color = color;
        if (bounce)
        {
            _bounce = 0;
            ApplyBounce();
        }
    }

    public Color DisplayColor => displayText?.Color ?? Color.White;

    public void SetAchievementDisplayVisibility(bool visible)
    {
        _visible = visible;
        if (displayText is not null)
            displayText.Visible = visible;
        if (displayHeader is not null)
            displayHeader.Visible = visible;
    }

    public void SetDecoration(bool enable)
    {
        if (decoration is not null)
            decoration.Visible = enable;
    }

    public bool DecorationVisible => decoration?.Visible ?? false;

    /// <summary>Plays the clear animation of a full combo or better; lower clear types play nothing.</summary>
    public void PlayClearFX(ClearType clearType)
    {
        if (clearType <= ClearType.Clear)
            return;
        var index = clearType - ClearType.FullCombo;
        if (index >= _clearAnimations.Length)
            throw new ArgumentOutOfRangeException(nameof(clearType), clearType, "Not a clear type.");
        PlayedClear = clearType;
        if (_clearAnimations[index] is not { } animation)
            return;
        if (animation.HasArt)
            animation.GameObject.SetActive(true);
        else
            _clearArt?.Ask(clearType);
    }

    /// <summary>How many of the clear animations are switched on or waiting for their art to be made.</summary>
    public int ClearAnimationsPlaying
    {
        get
        {
            var count = _clearArt?.Asked is null ? 0 : 1;
            foreach (var animation in _clearAnimations)
                if (animation is { GameObject.ActiveSelf: true }) count++;
            return count;
        }
    }

    /// <summary>Whether the clear animation's art is still being made (it shows once it is).</summary>
    public bool ClearArtPending => _clearArt?.Asked is not null;

    /// <summary>Hides a clear animation left from an earlier run (a practice restart).</summary>
    public void StopClearFX()
    {
        _clearArt?.Cancel();
        foreach (var animation in _clearAnimations)
            animation?.GameObject.SetActive(false);
        PlayedClear = null;
    }

    /// <summary>Shows the clear animation whose art the loader has made since the last frame.</summary>
    private void ShowMadeClearArt()
    {
        if (_clearArt is not { Asked: { } type } loader || !loader.TryTake(out var parts))
            return;
        if (_clearAnimations[type - ClearType.FullCombo] is not { } animation)
            return;
        animation.UseArt(parts);
        animation.GameObject.SetActive(true);
    }

    private void OnHealthDepleted(LifeDrainFailAction action)
    {
        if (GameManager.Instance is not { } game)
            return;
        if (action == LifeDrainFailAction.Restart)
            game.Restart();
        else if (action == LifeDrainFailAction.Fail)
            game.Finish();
    }

    protected override void Update()
    {
        ShowMadeClearArt();
        var dt = EngineTime.DeltaTime;
        if (_bounce >= 0)
        {
            _bounce += dt;
            ApplyBounce();
        }
        _headerClock += dt;
        if (displayHeader is not null)
        {
            var t = displayHeader.Transform;
            t.LocalScale = new Vector3(HeaderScaleAt(_headerClock), t.LocalScale.Y, t.LocalScale.Z);
        }
    }

    private void ApplyBounce()
    {
        if (displayText is null)
            return;
        var p = Math.Clamp(_bounce / BounceDuration, 0f, 1f);
        var eased = 1 - (1 - p) * (1 - p);
        // From (1.2, 1.2, 0) to (1, 1, 1).
        displayText.Transform.LocalScale = new Vector3(1.2f - 0.2f * eased, 1.2f - 0.2f * eased, eased);
        if (p >= 1)
            _bounce = -1;
    }

    /// <summary>
    /// The title's horizontal scale <paramref name="seconds"/> after the scene started: one sequence (open, pause,
    /// close, pause) played forwards, then backwards, without end.
    /// </summary>
    public static float HeaderScaleAt(float seconds)
    {
        const float length = 2 * (HeaderTurn + HeaderPause);
        var cycle = seconds % (2 * length);
        var t = cycle < length ? cycle : 2 * length - cycle;
        if (t < HeaderTurn)
            return t / HeaderTurn;
        if (t < HeaderTurn + HeaderPause)
            return 1;
        if (t < 2 * HeaderTurn + HeaderPause)
            return 1 - (t - HeaderTurn - HeaderPause) / HeaderTurn;
        return 0;
    }
}
