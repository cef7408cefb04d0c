using Rondo.Core.Settings;

namespace Rondo.Game.Gameplay.UI.Pause;

/// <summary>
/// The gesture that pauses through the pause button. The button hands it its pointer events with the unscaled
/// time of each; the handler calls <see cref="Triggered"/> when the gesture is complete, and reports in
/// <see cref="Progress"/> how far a gesture has got (0: none, for the ring around the button).
/// </summary>
public interface IPauseHandler : IDisposable
{
    Action? Triggered { get; set; }

    /// <summary>0 to 1; below 0 when nothing is to be shown.</summary>
    float Progress { get; }

    void OnClick(double now) { }

    void OnPointerDown(double now) { }

    void OnPointerCancel() { }

    void OnUpdate(double now) { }
}

/// <summary>The handlers by the gameplay setting.</summary>
public static class PauseHandlers
{
    public static IPauseHandler Create(PauseBehaviour behaviour) => behaviour switch
    {
        PauseBehaviour.SingleTap => new SingleTapHandler(),
        PauseBehaviour.DoubleTap => new DoubleTapHandler(),
        PauseBehaviour.Hold => new HoldHandler(),
        _ => throw new ArgumentOutOfRangeException(nameof(behaviour), behaviour, "Not a pause behaviour."),
    };
}

/// <summary>Every click pauses.</summary>
public sealed class SingleTapHandler : IPauseHandler
{
    public Action? Triggered { get; set; }

    public float Progress => -1;

    public void OnClick(double now) => Triggered?.Invoke();

    public void Dispose() { }
}

/// <summary>Two clicks at most <see cref="DoubleClickInterval"/> apart pause; a later second click starts a new window.</summary>
public sealed class DoubleTapHandler : IPauseHandler
{
    public const double DoubleClickInterval = 0.2;

    private double _lastClick = double.NegativeInfinity;

    public Action? Triggered { get; set; }

    public float Progress { get; private set; } = -1;

    public void OnClick(double now)
    {
        if (now - _lastClick <= DoubleClickInterval)
        {
            _lastClick = double.NegativeInfinity;
            Triggered?.Invoke();
        }
        else
            _lastClick = now;
    }

    public void OnUpdate(double now)
    {
        var elapsed = now - _lastClick;
        if (elapsed > DoubleClickInterval)
        {
            Progress = -1;
            return;
        }
        // In-quartic from 1 to 0: the ring shrinks away as the window closes.
        var t = (float)(elapsed / DoubleClickInterval);
        Progress = 1 - t * t * t * t;
    }

    public void Dispose() { }
}

/// <summary>Holding the button for <see cref="HoldDuration"/> pauses once; leaving or releasing it cancels.</summary>
public sealed class HoldHandler : IPauseHandler
{
    public const double HoldDuration = 0.65;

    private int _pointers;
    private double? _start;

    public Action? Triggered { get; set; }

    public float Progress { get; private set; } = -1;

    public void OnPointerDown(double now)
    {
        if (_pointers == 0)
            _start = now;
        _pointers++;
    }

    public void OnPointerCancel()
    {
        _pointers = Math.Max(0, _pointers - 1);
        _start = null;
    }

    public void OnUpdate(double now)
    {
        var start = _start ?? now;
        var p = (float)Math.Clamp((now - start) / HoldDuration, 0, 1);
        Progress = 1 - (1 - p) * (1 - p);
        if (now - start > HoldDuration && _pointers > 0)
        {
            Triggered?.Invoke();
            _pointers = 0;
            _start = null;
        }
    }

    public void Dispose() { }
}
