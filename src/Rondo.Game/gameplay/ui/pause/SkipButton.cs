using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Game.Gameplay.Flow;
using EngineTime = Rondo.Engine.Timing.Time;

namespace Rondo.Game.Gameplay.UI.Pause;

/// <summary>
/// Shown once every note has passed: a click ends the play at once instead of waiting for the finish, and its
/// bar empties as the finish comes nearer.
/// </summary>
public sealed class SkipButton : Component
{
    /// <summary>Set by the scene.</summary>
    public Button? button;

    /// <summary>The bar that empties towards the finish; set by the scene.</summary>
    public RectTransform? progressBar;

    public float totalWidth;
    public float startTime;
    public float totalTime;
    private float _appear = 1;

    public bool Initialized { get; private set; }

    protected override void Start()
    {
        if (button is not null)
            button.Clicked += OnClicked;
    }

    /// <summary>Starts the countdown to the finish and brings the button in.</summary>
    public void Initialize()
    {
        if (button is not null)
            button.Interactable = true;
        totalWidth = progressBar?.Parent?.Width ?? 0;
        startTime = (float)MusicManager.Time;
        totalTime = (GameManager.Instance?.FinishTiming ?? startTime) - startTime;
        _appear = 0;
        Initialized = true;
    }

    protected override void Update()
    {
        if (!Initialized)
            return;
        if (_appear < 1)
        {
            _appear = Math.Min(1, _appear + EngineTime.UnscaledDeltaTime / 0.1f);
            Transform.LocalScale = new Vector3(_appear, _appear, 1);
        }
        if (progressBar is not null && totalTime > 0)
        {
            var left = Math.Clamp(1 - ((float)MusicManager.Time - startTime) / totalTime, 0, 1);
            progressBar.AnchorMax = new Vector2(left, 1);
        }
    }

    private void OnClicked()
    {
        if (GameManager.Instance is { FinishCalled: false } game && !GameManager.InPracticeMode)
            game.Finish();
    }

    /// <summary>
    /// Takes the button away: shrunk to nothing and refusing input. It stays switched on, because switching the
    /// interface on at the end of a play allocates.
    /// </summary>
    public void Hide()
    {
        Initialized = false;
        _appear = 0;
        Transform.LocalScale = Vector3.Zero;
        if (button is not null)
            button.Interactable = false;
    }

    /// <summary>Shown and taking clicks.</summary>
    public bool Shown => Initialized && (button?.Interactable ?? false);
}
