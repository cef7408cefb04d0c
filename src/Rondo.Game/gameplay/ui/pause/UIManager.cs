using Rondo.Engine;
using Rondo.Engine.Display;
using Rondo.Engine.Input;
using Rondo.Engine.UI;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Scoring;
using EngineTime = Rondo.Engine.Timing.Time;

namespace Rondo.Game.Gameplay.UI.Pause;

/// <summary>
/// The play scene's own interface: the pause button, the progress bar, the skip button, and the pause and
/// practice overlays, which it shows while the play is paused. Keys: Escape pauses, and leaves the play while
/// paused; P pauses and resumes.
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>Seconds after the pause overlay closes before the pause button comes back.</summary>
    public const float PauseReactivationCountdownMax = 1.0f;

    /// <summary>Canvas height in units at interface scale 1 on any screen: the interface keeps its proportions.</summary>
    public const float ReferenceHeight = 1080;

    /// <summary>The parts; set by the scene.</summary>
    public PauseButton? pauseButton;
    public SkipButton? skipButton;
    public PauseOverlay? pauseOverlay;
    public PracticeOverlay? practiceOverlay;
    public ProgressBar? progressBar;
    public Canvas? canvas;
    public Label? displayName;

    private float _pauseReactivationCountdown = -1;
    private GameManager? _game;

    public static UIManager? Instance { get; private set; }

    /// <summary>Seconds the pause button has been waiting to come back; −1 when it is not waiting.</summary>
    public float PauseReactivationCountdown => _pauseReactivationCountdown;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        skipButton?.Hide();
        FitCanvas();
        if (displayName is not null)
            displayName.Text = Persistent.Settings.Credentials.Username.Value;
        _game = GameManager.Instance;
        if (_game is not null)
            _game.PauseChanged += OnPauseChanged;
    }

    protected override void OnDestroy()
    {
        if (_game is not null)
            _game.PauseChanged -= OnPauseChanged;
        _game = null;
        if (Instance == this)
            Instance = null;
    }

    private void FitCanvas()
    {
        if (canvas is null)
            return;
        var shorter = Math.Max(1, Math.Min(Screen.Width, Screen.Height)) / Math.Max(Screen.PixelDensity, 0.01f);
        var scale = Persistent.Settings.Graphics.UIScaleFactor.Value * shorter / ReferenceHeight;
        if (scale != canvas.ScaleFactor)
            canvas.ScaleFactor = scale;
    }

    protected override void Update()
    {
        FitCanvas();
        HandleKeys();
        if (!MusicManager.MusicLoaded || GameManager.InPracticeMode)
            return;
        if (_pauseReactivationCountdown >= 0)
        {
            _pauseReactivationCountdown += EngineTime.UnscaledDeltaTime;
            if (_pauseReactivationCountdown >= PauseReactivationCountdownMax)
            {
                _pauseReactivationCountdown = -1;
                pauseButton?.Show();
            }
        }
        if (progressBar is not null && MusicManager.Audio is { Duration: > 0 } audio)
            progressBar.Value = (float)Math.Clamp(MusicManager.Time / audio.Duration, 0, 1);
        if (skipButton is { Initialized: false } skip && StatisticsManager.Instance?.Statistics?.JudgementStats.AllNotesPassed == true
            && GameManager.Instance is { FinishCalled: false })
            skip.Initialize();
    }

    /// <summary>Escape pauses and, while paused, leaves the play; P pauses and resumes. Not while a text field has the keys.</summary>
    private void HandleKeys()
    {
        if (GameManager.Instance is not { } game || game.FinishCalled || UIInput.KeyboardCaptured)
            return;
        if (InputSystem.GetKeyDown(Key.Escape))
        {
            if (GameManager.Paused)
                Quit();
            else
                game.Pause();
        }
        else if (InputSystem.GetKeyDown(Key.P))
        {
            if (GameManager.Paused)
                Resume();
            else
                game.Pause();
        }
    }

    /// <summary>Resumes; in practice the range plays again from its start.</summary>
    public void Resume()
    {
        if (GameManager.InPracticeMode && practiceOverlay is not null)
            practiceOverlay.Restart();
        else
            GameManager.Instance?.Resume();
    }

    /// <summary>Leaves the play as the overlay's quit does (the library saved first).</summary>
    public void Quit()
    {
        if (pauseOverlay is not null)
            pauseOverlay.Quit();
        else
            GameManager.Instance?.Quit();
    }

    private void OnPauseChanged(bool paused)
    {
        if (paused)
            ShowPauseOverlay();
        else
            HidePauseOverlay();
    }

    public void ShowPauseOverlay()
    {
        pauseButton?.Hide();
        if (GameManager.InPracticeMode)
            practiceOverlay?.Show();
        else
            pauseOverlay?.Show();
    }

    /// <summary>Saves the library (it holds the level's offset) and hides the overlay; the pause button returns a second later.</summary>
    public void HidePauseOverlay()
    {
        PauseOverlay.SaveLibrary();
        if (GameManager.InPracticeMode)
        {
            practiceOverlay?.Hide();
            pauseButton?.Show();
        }
        else
        {
            pauseOverlay?.Hide();
            _pauseReactivationCountdown = 0;
        }
    }

    /// <summary>From the pause overlay into practice: no skip button or progress bar; the practice overlay is up.</summary>
    public void EnterPractice()
    {
        skipButton?.Hide();
        if (progressBar is not null)
            progressBar.GameObject.SetActive(false);
        practiceOverlay?.Initialize();
        practiceOverlay?.Show();
    }
}
