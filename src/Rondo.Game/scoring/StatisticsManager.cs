using System.Numerics;
using Rondo.Audio;
using Rondo.Core.Chart;
using Rondo.Core.Scoring;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Game.Gameplay.Effects;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.UI.Ring;

namespace Rondo.Game.Scoring;

/// <summary>
/// Owns the play's <see cref="Statistics"/>: turns finished notes and slides into pushes, plays the
/// judgement sounds, shows the judgement texts, and keeps the full-combo / all-perfect indicators.
/// </summary>
public sealed class StatisticsManager : Component, IJudgementEffects
{
    /// <summary>The two indicators and their four icons; set by the scene.</summary>
    public SpriteRenderer? fcIndicator;
    public SpriteRenderer? apIndicator;
    public Sprite? fcIcon;
    public Sprite? fcpIcon;
    public Sprite? apIcon;
    public Sprite? appIcon;

    private StatisticsTally? _tally;
    private Action? _refresh;

    public static StatisticsManager? Instance { get; private set; }

    public Statistics? Statistics => _tally?.Statistics;

    /// <summary>Raised for every note counted: the note, its judgement and the timing reported with it.</summary>
    public event Action<Note, JudgeData, double>? NoteTallied;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (DataManager.Instance?.Chart is not { } chart)
            return;
        var settings = Persistent.Settings;
        var statistics = new Statistics(chart, () => (int)settings.Metrics.FluctuationVisibility.Value);
        _tally = new StatisticsTally(statistics, new SettingsTallySettings(settings), this);
        RingUIManager.Instance?.InitializeStatistics(statistics);
        RefreshStatus();
        _refresh = RefreshStatus;
        statistics.OnJudgementReceived += _refresh;
    }

    protected override void OnDestroy()
    {
        if (_tally is not null && _refresh is not null)
            _tally.Statistics.OnJudgementReceived -= _refresh;
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Counts one judged note (once per note); nothing after the play has finished.</summary>
    public void TallyNote(Note note, JudgeData data, double timing)
    {
        if (_tally is not { } tally)
            return;
        tally.Finished = GameManager.Instance?.FinishCalled ?? false;
        if (tally.Finished)
            return;
        tally.TallyNote(note, data, timing);
        NoteTallied?.Invoke(note, data, timing);
    }

    /// <summary>Counts one slide (once per slide) with the distance rules; nothing after the play has finished.</summary>
    public void TallySlide(SlidePath slidePath, float distanceToEnd, double timeFromEnd, Vector2 endPosition,
        float endRotation, SlideType endSegmentType, bool incomplete)
    {
        if (_tally is not { } tally)
            return;
        tally.Finished = GameManager.Instance?.FinishCalled ?? false;
        tally.TallySlide(slidePath, distanceToEnd, timeFromEnd, endPosition, endRotation, endSegmentType, incomplete);
    }

    /// <summary>Shows the indicators of the best clear type still reachable, when they are enabled and it changed.</summary>
    public void RefreshStatus()
    {
        if (_tally is null || !_tally.RefreshStatus(Persistent.Settings.Metrics.ShowClearTypeIndicators.Value, out var indicators))
            return;
        Show(fcIndicator, indicators.Fc);
        Show(apIndicator, indicators.Ap);
    }

    private void Show(SpriteRenderer? indicator, IndicatorIcon icon)
    {
        if (indicator is null)
            return;
        var sprite = icon switch
        {
            IndicatorIcon.FullCombo => fcIcon,
            IndicatorIcon.FullComboPlus => fcpIcon,
            IndicatorIcon.AllPerfect => apIcon,
            IndicatorIcon.AllPerfectPlus => appIcon,
            _ => null,
        };
        indicator.Sprite = sprite;
        indicator.Visible = sprite is not null;
    }

    void IJudgementEffects.SpawnText(Note note, JudgeData data, double timing) =>
        Vfx.Instance?.SpawnText(note, data, timing);

    void IJudgementEffects.SpawnSlideText(bool isBreak, Vector2 endPosition, float endRotation, SlideType endSegmentType, JudgeData data) =>
        Vfx.Instance?.SpawnSlideText(isBreak, new Vector3(endPosition, 0), endRotation, endSegmentType, data);

    void IJudgementEffects.PlaySound(JudgementSound sound, float volume)
    {
        var sample = sound switch
        {
            JudgementSound.Touch => OneShot.Gameplay.Effects.Touch,
            JudgementSound.Break => OneShot.Gameplay.Effects.Break,
            JudgementSound.Ex => OneShot.Gameplay.Effects.Ex,
            _ => null,
        };
        sample?.Play(volume);
    }
}
