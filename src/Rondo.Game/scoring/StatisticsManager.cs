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

    private readonly List<PlannedSound> _autoSounds = new();
    private StatisticsTally? _tally;
    private Action? _refresh;
    private int _nextAutoSound;
    private bool _autoPlanned;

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
        var tallySettings = new SettingsTallySettings(settings);
        _tally = new StatisticsTally(statistics, tallySettings, this);
        RingUIManager.Instance?.InitializeStatistics(statistics);
        if (settings.Mods.Auto.Enabled)
            PlanAutoSounds(chart, tallySettings);
        RefreshStatus();
        _refresh = RefreshStatus;
        statistics.OnJudgementReceived += _refresh;
    }

    /// <summary>
    /// Auto-play's judgements are known in advance: each judgement sound is sent to the mixer ahead of its time
    /// (the moment the note's judgement falls due: a hold's at its end), so it lands on that output frame instead
    /// of in the audio block after the frame that judged it. The tally then plays none of them.
    /// </summary>
    private void PlanAutoSounds(SimaiChart chart, ITallySettings settings)
    {
        var judgement = Persistent.Settings.Judgement;
        var auto = Persistent.Settings.Mods.Auto;
        foreach (var frame in chart.noteFrames)
        {
            foreach (var note in frame.notes)
            {
                var hold = (note.styles & NoteStyles.Hold) != 0;
                var mine = (note.styles & NoteStyles.Mine) != 0;
                var data = mine && !hold ? JudgeData.CriticalPerfect : auto.GetJudgement();
                if (StatisticsTally.ChooseSound(note, data, settings) is not { } choice)
                    continue;
                double due = !hold ? judgement.Offset(frame.time)
                    : LocationUtilities.IsTap(note.location) ? judgement.Offset(frame.time) + note.length
                    : judgement.Offset(frame.time + note.length);
                if (double.IsFinite(due))
                    _autoSounds.Add(new PlannedSound(due, choice.sound, choice.volume));
            }
        }
        _autoSounds.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        _nextAutoSound = 0;
        _autoPlanned = true;
    }

    protected override void Update()
    {
        if (!_autoPlanned || !MusicManager.MusicLoaded || MusicManager.Paused)
            return;
        var horizon = MusicManager.TimeAhead();
        var time = MusicManager.Time;
        // The clock went back (a seek): the sounds after it are due again.
        while (_nextAutoSound > 0 && _autoSounds[_nextAutoSound - 1].Time > horizon)
            _nextAutoSound--;
        while (_nextAutoSound < _autoSounds.Count && horizon >= _autoSounds[_nextAutoSound].Time)
        {
            var planned = _autoSounds[_nextAutoSound++];
            // One that fell behind the clock (a seek, a long frame) is not played late.
            if (planned.Time >= time)
                MusicManager.PlayAt(SampleFor(planned.Sound), planned.Time, planned.Volume);
        }
    }

    private readonly record struct PlannedSound(double Time, JudgementSound Sound, float Volume);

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
        if (!_autoPlanned)
            SampleFor(sound)?.Play(volume);
    }

    private static BassSample? SampleFor(JudgementSound sound) => sound switch
    {
        JudgementSound.Touch => OneShot.Gameplay.Effects.Touch,
        JudgementSound.Break => OneShot.Gameplay.Effects.Break,
        JudgementSound.Ex => OneShot.Gameplay.Effects.Ex,
        _ => null,
    };
}
