using System.Globalization;
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Game.Gameplay.Effects;
using Rondo.Game.Gameplay.Field.Scheduler;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.UI.Ring;
using Rondo.Game.Scoring;

namespace Rondo.Game.Gameplay.UI.Pause;

/// <summary>
/// Practice: loops a chosen range of the track at a chosen speed, with the statistics reset and never recorded.
/// Shown while practice is paused; the play pauses by itself at the range's end.
/// </summary>
public sealed class PracticeOverlay : Component
{
    /// <summary>Below this many seconds into the track, entering practice selects the whole track.</summary>
    public const double ShortPosition = 10;

    public const float MinimumSpeed = 0.1f;
    public const float MaximumSpeed = 2f;

    /// <summary>The parts; set by the scene.</summary>
    public Button? restartButton;
    public Button? exitButton;
    public Slider? speedSlider;
    public Label? speedText;
    public RangeSlider? audioPositionSlider;
    public RectTransform? pausePositionIndicator;
    public Label? startText;
    public Label? endText;

    private float _previousMinValue;
    private float _previousMaxValue;
    private bool _initialized;
    private int _limitsPending = -1;

    public static PracticeOverlay? Instance { get; private set; }

    public bool IsShown => GameObject.ActiveSelf && _initialized;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Binds the controls; the range takes the track's limits on the next frame (the track is loaded by then).</summary>
    public void Initialize()
    {
        if (!_initialized)
        {
            if (restartButton is not null) restartButton.Clicked += Restart;
            if (exitButton is not null) exitButton.Clicked += static () => GameManager.Instance?.Quit();
            if (audioPositionSlider is not null) audioPositionSlider.ValueChanged += OnRangeChanged;
            if (speedSlider is not null)
            {
                speedSlider.MinValue = MinimumSpeed;
                speedSlider.MaxValue = MaximumSpeed;
                speedSlider.ValueChanged += OnSpeedChanged;
            }
            _initialized = true;
        }
        _limitsPending = 1;
        SetLimits();
    }

    private void SetLimits()
    {
        var duration = (float)(MusicManager.Audio?.Duration ?? 0);
        var position = Math.Clamp((float)MusicManager.NonOffsetTime, 0, duration);
        var upper = position <= ShortPosition ? duration : position;
        if (audioPositionSlider is { } range)
        {
            range.MinValue = 0;
            range.MaxValue = duration;
            range.SetValuesWithoutNotify(0, upper);
        }
        _previousMinValue = 0;
        _previousMaxValue = upper;
        if (GameManager.Instance is { } game)
            game.PracticeRangeEnd = upper;
        if (startText is not null) startText.Text = "0:00";
        if (endText is not null) endText.Text = OffsetText.Clock(upper);
        var speed = Flow.Persistent.Settings.Mods.Speed.Value.Value;
        speedSlider?.SetValueWithoutNotify(speed);
        WriteSpeed(Flow.Persistent.Settings.Mods.Speed.ValueOrDefault);
    }

    protected override void Update()
    {
        if (_limitsPending > 0 && --_limitsPending == 0)
            SetLimits();
    }

    public void Show()
    {
        GameObject.SetActive(true);
        CameraManager.Instance?.ExpandMargin();
        if (pausePositionIndicator?.Parent is { } track && MusicManager.Audio is { Duration: > 0 } audio)
        {
            var x = track.Width * Math.Clamp((float)(MusicManager.NonOffsetTime / audio.Duration), 0, 1);
            pausePositionIndicator.AnchoredPosition = new Vector2(x, -10);
        }
        if (restartButton is not null)
            UIInput.SetFocus(restartButton, reveal: false);
    }

    public void Hide()
    {
        if (UIInput.Focused is { } focused && focused.Transform.IsChildOf(Transform))
            UIInput.SetFocus(null);
        GameObject.SetActive(false);
    }

    /// <summary>Seeks to the handle that moved: the lower one first, else the upper one.</summary>
    public void OnRangeChanged(float lower, float upper)
    {
        if (startText is not null) startText.Text = OffsetText.Clock(lower);
        if (endText is not null) endText.Text = OffsetText.Clock(upper);
        if (GameManager.Instance is { } game)
            game.PracticeRangeEnd = upper;
        if (!Close(lower, _previousMinValue))
            Seek(lower);
        else if (!Close(upper, _previousMaxValue))
            Seek(upper);
        _previousMinValue = lower;
        _previousMaxValue = upper;
    }

    private static bool Close(float a, float b) => MathF.Abs(a - b) <= 1e-5f * MathF.Max(1, MathF.Max(MathF.Abs(a), MathF.Abs(b)));

    /// <summary>Moves the play to a track position: the field is cleared and spawned again from there.</summary>
    public static void Seek(double time, double skip = 0)
    {
        ClearEarlierRun();
        NoteUpdater.Instance?.SetTimeAndUpdateActiveNotes(time, skip);
    }

    /// <summary>What the earlier run left on screen goes: effects, judgement texts, a clear animation.</summary>
    private static void ClearEarlierRun()
    {
        Vfx.Instance?.ClearAll();
        RingUIManager.Instance?.StopClearFX();
    }

    public void OnSpeedChanged(float value)
    {
        var speed = Flow.Persistent.Settings.Mods.Speed;
        speed.Value.Set(value);
        MusicManager.Instance?.SetSpeed(speed.ValueOrDefault);
        // The clock keeps its position at the new rate.
        if (MusicManager.Audio is not null)
            MusicManager.Instance?.Seek(MusicManager.NonOffsetTime);
        WriteSpeed(speed.ValueOrDefault);
        NoteUpdater.Instance?.SpawnNotes();
    }

    private void WriteSpeed(float factor)
    {
        if (speedText is not null)
            speedText.Text = "x" + factor.ToString("F2", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Plays the range from its start: the music one real second early with no note before the start, the
    /// guide ticks from the start, the statistics reset, and the resume rewinds one second more.
    /// </summary>
    public void Restart()
    {
        var s = Flow.Persistent.Settings.Mods.Speed.ValueOrDefault;
        var lower = audioPositionSlider?.LowValue ?? 0;
        Seek(lower - s, s);
        GuideSoundManager.Instance?.SetTime(lower);
        StatisticsManager.Instance?.Statistics?.Reset();
        GameManager.Instance?.Resume();
    }
}
