using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.UI;
using Rondo.Game.Gameplay.Flow;
using EngineTime = Rondo.Engine.Timing.Time;

namespace Rondo.Game.Gameplay.UI.Pause;

/// <summary>
/// The on-screen pause button: its gesture (single tap, double tap, hold) comes from the gameplay setting, and the
/// ring around it shows how far a double tap or a hold has got.
/// </summary>
public sealed class PauseButton : Component
{
    private const float ShowSeconds = 0.25f;

    /// <summary>Set by the scene.</summary>
    public Button? button;

    /// <summary>The ring showing the gesture's progress; set by the scene.</summary>
    public Image? disc;

    private float _targetScale = 1;

    public IPauseHandler? Handler { get; private set; }

    /// <summary>The button takes input (it is hidden while an overlay is up and for a second after).</summary>
    public bool Shown => _targetScale > 0;

    protected override void Start()
    {
        Handler = PauseHandlers.Create(Persistent.Settings.Gameplay.PauseBehaviour.Value);
        Handler.Triggered = static () => GameManager.Instance?.Pause();
        if (button is null)
            return;
        button.Clicked += OnClicked;
        button.PointerDown += OnPointerDown;
        button.PointerUp += OnPointerCancel;
        button.PointerExited += OnPointerCancel;
    }

    private void OnClicked() => Handler?.OnClick(EngineTime.RealTime);

    private void OnPointerDown(PointerEventData _) => Handler?.OnPointerDown(EngineTime.RealTime);

    private void OnPointerCancel(PointerEventData _) => Handler?.OnPointerCancel();

    protected override void Update()
    {
        Handler?.OnUpdate(EngineTime.RealTime);
        var progress = Handler?.Progress ?? -1;
        if (disc is not null)
        {
            disc.Color = progress <= 0 ? Color.Clear : Color.White.WithAlpha(progress);
            var s = 1 + 0.25f * Math.Clamp(progress, 0, 1);
            disc.Transform.LocalScale = new Vector3(s, s, 1);
        }
        if (button is null)
            return;
        var t = button.Transform;
        var current = t.LocalScale.X;
        var step = EngineTime.UnscaledDeltaTime / ShowSeconds;
        var next = current < _targetScale ? Math.Min(_targetScale, current + step) : Math.Max(_targetScale, current - step);
        if (next != current)
            t.LocalScale = new Vector3(next, next, 1);
    }

    public void Show()
    {
        _targetScale = 1;
        if (button is not null)
            button.Interactable = true;
    }

    public void Hide()
    {
        _targetScale = 0;
        if (button is not null)
            button.Interactable = false;
    }

    protected override void OnDestroy()
    {
        Handler?.Dispose();
        Handler = null;
    }
}
