using Rondo.Audio;
using Rondo.Core;
using Rondo.Core.Scoring;
using Rondo.Engine;
using Rondo.Engine.Scenes;
using Rondo.Engine.Tasks;
using Rondo.Game.Hub.Transitions;
using Rondo.Game.Gameplay.UI.Ring;
using Rondo.Game.Scoring;

namespace Rondo.Game.Gameplay.Flow;

/// <summary>
/// Runs the play: waits for the music clock, detects the end of the chart, plays the clear effect, pauses and
/// resumes, switches into practice mode, and leaves for the results or the menus.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>Seconds added to the chart's finish timing.</summary>
    public const float SongFinishDelay = 3.0f;

    private static bool _isSpeedModActivePrior;

    private bool _clearSequencePlayed;
    private bool _waitingForMusic = true;

    /// <summary>The field of the play; set by the scene.</summary>
    public IPlayField? playField;

    public static GameManager? Instance { get; private set; }

    /// <summary>Chart time at which the play finishes; 1 until the music is loaded.</summary>
    public float FinishTiming { get; private set; } = 1;

    public bool FinishCalled { get; private set; }

    public static bool Paused { get; private set; }

    public static bool InPracticeMode { get; private set; }

    /// <summary>Whether the clear effect has been played (or found to have nothing to play).</summary>
    public bool ClearSequencePlayed => _clearSequencePlayed;

    /// <summary>The upper end of the practice overlay's range, in chart seconds; play pauses beyond it.</summary>
    public double PracticeRangeEnd { get; set; } = double.PositiveInfinity;

    /// <summary>Raised with true when the play pauses and false when it resumes (for the overlay).</summary>
    public event Action<bool>? PauseChanged;

    protected override void Awake()
    {
        Instance = this;
        // Covers the menus no longer show leave memory before the play needs it.
        Rondo.Engine.Tasks.GameTask.Forget(Hub.Widgets.Images.ImageLoader.UnloadUnreferenced());
    }

    protected override void Start()
    {
        InPracticeMode = false;
        Paused = false;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    protected override void Update()
    {
        if (_waitingForMusic)
        {
            WaitForMusic();
            return;
        }

        if (InPracticeMode)
        {
            if (!Paused && MusicManager.Time > PracticeRangeEnd)
                Pause();
            return;
        }

        var statistics = StatisticsManager.Instance?.Statistics;
        if (statistics is null || FinishCalled)
            return;
        if (!statistics.JudgementStats.AllNotesPassed)
        {
            // A note that can never be judged (a time that is not a number) must not keep the play running for
            // ever: once the track is over and nothing is left to spawn or to judge, the play ends.
            if (TrackOver() && playField is { NotesOnField: 0, FramesLeft: 0 })
                Finish();
            return;
        }
        if (!_clearSequencePlayed)
            PlayClearFX(statistics.AchievementStats.EvaluateClearType(whilePlaying: false));
        if (MusicManager.Time >= FinishTiming || (!float.IsFinite(FinishTiming) && TrackOver()))
            Finish();
    }

    /// <summary>The track has played to its end, and <see cref="SongFinishDelay"/> more.</summary>
    private static bool TrackOver() =>
        MusicManager.Audio is { Duration: > 0 } audio && MusicManager.NonOffsetTime >= audio.Duration + SongFinishDelay;

    private void WaitForMusic()
    {
        try
        {
            if (playField?.Refusal is { } refusal)
            {
                _waitingForMusic = false;
                Log.Warning(refusal);
                FailToStart(refusal);
                return;
            }
            if (MusicManager.LoadError is { } error)
            {
                _waitingForMusic = false;
                FailToStart(error);
                return;
            }
            if (!MusicManager.MusicLoaded)
                return;
            _waitingForMusic = false;
            FinishTiming = (DataManager.Instance?.Chart?.finishTiming ?? 0) + SongFinishDelay;
        }
        catch (Exception e)
        {
            Log.Error("The play could not start", e);
        }
    }

    /// <summary>The play cannot run (its track did not load, its chart is too dense): the reason goes to the results scene.</summary>
    private void FailToStart(string reason)
    {
        FinishCalled = true;
        if (Persistent.GameSequence is { } sequence)
            sequence.failureReason = reason;
        ChangeScene(Persistent.ResultsSceneName);
    }

    /// <summary>Plays the clear animation and fanfare of a full combo or better; lower clear types play nothing.</summary>
    public void PlayClearFX(ClearType clearType)
    {
        _clearSequencePlayed = true;
        var fanfare = clearType switch
        {
            <= ClearType.Clear => null,
            ClearType.FullCombo => OneShot.Gameplay.ClearGrading.FullCombo,
            ClearType.FullComboPlus => OneShot.Gameplay.ClearGrading.FullComboPlus,
            ClearType.AllPerfect => OneShot.Gameplay.ClearGrading.AllPerfect,
            ClearType.AllPerfectPlus => OneShot.Gameplay.ClearGrading.AllPerfectPlus,
            _ => throw new ArgumentOutOfRangeException(nameof(clearType), clearType, "Not a clear type."),
        };
        if (clearType <= ClearType.Clear)
            return;
        RingUIManager.Instance?.PlayClearFX(clearType);
        // The effects volume is the master of every sound effect, the fanfare included: at 0 the player hears none.
        fanfare?.Play(Persistent.Settings.Mixer.EffectsVolume.Value);
    }

    /// <summary>Stores the play's statistics in the sequence and leaves for the results.</summary>
    public void Finish()
    {
        FinishCalled = true;
        if (InPracticeMode)
            Persistent.Settings.Mods.Speed.Enabled = _isSpeedModActivePrior;
        if (Persistent.GameSequence is { } sequence)
            sequence.statistics = StatisticsManager.Instance?.Statistics;
        ChangeScene(Persistent.ResultsSceneName);
    }

    public void Pause()
    {
        if (Paused)
            return;
        Paused = true;
        MusicManager.Instance?.Pause();
        BackgroundManager.Instance?.PauseVideo();
        PauseChanged?.Invoke(true);
    }

    public void Resume()
    {
        if (!Paused)
            return;
        Paused = false;
        MusicManager.Instance?.Resume();
        BackgroundManager.Instance?.ResumeVideo(MusicManager.NonOffsetTime);
        PauseChanged?.Invoke(false);
        CameraManager.Instance?.CollapseMargin();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            Pause();
    }

    /// <summary>A desktop window that loses the focus pauses too: the player has looked away.</summary>
    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused && !_waitingForMusic && !FinishCalled)
            Pause();
    }

    /// <summary>Plays the same sequence again; the chart is not read again.</summary>
    public void Restart() => ChangeScene(Persistent.GameplaySceneName);

    /// <summary>Leaves the play for the menus (the program quits where it has no menus).</summary>
    public void Quit()
    {
        if (InPracticeMode)
            Persistent.Settings.Mods.Speed.Enabled = _isSpeedModActivePrior;
        FinishCalled = true;
        if (SceneManager.IsRegistered(Persistent.HubSceneName))
            ChangeScene(Persistent.HubSceneName);
        else
            Application.Quit();
    }

    /// <summary>Leaves the play under the focus transition (a plain load where the host has none); a failed change is logged.</summary>
    private static void ChangeScene(string scene) => SceneTransition.RunOrLoad<FocusTransition>(scene).Forget();

    /// <summary>Turns the play into practice: the speed mod governs the music, and the statistics are reset and never recorded.</summary>
    public void EnablePracticeMode()
    {
        InPracticeMode = true;
        var speed = Persistent.Settings.Mods.Speed;
        _isSpeedModActivePrior = speed.Enabled;
        speed.Enabled = true;
        if (StatisticsManager.Instance?.Statistics is { } statistics)
        {
            // Practice shows the metrics setting's display, even when the life-drain health was shown.
            if (RingUIManager.Instance is { } ring)
                ring.SetAchievementDisplay(ring.GetAchievementDisplay(statistics));
            statistics.Reset();
            statistics.SetInvalid();
        }
    }
}
