namespace Rondo.Game.Hub.SongSelect;

/// <summary>
/// Holds back a search until the typing has paused: every change records its time, and a change is handed on once,
/// when <see cref="Delay"/> seconds have passed since the last one. Times are the engine clock's seconds.
/// </summary>
public sealed class SearchDebounce
{
    public const double Delay = 0.3;

    private double _lastChange;

    /// <summary>True while a change waits to be handed on.</summary>
    public bool IsPending { get; private set; }

    /// <summary>The text changed at <paramref name="now"/>.</summary>
    public void Change(double now)
    {
        _lastChange = now;
        IsPending = true;
    }

    /// <summary>True once for a change whose last edit is at least <see cref="Delay"/> old at <paramref name="now"/>.</summary>
    public bool TryTake(double now)
    {
        if (!IsPending || now - _lastChange < Delay) return false;
        IsPending = false;
        return true;
    }

    /// <summary>Forgets a waiting change (the field was set from code).</summary>
    public void Cancel() => IsPending = false;
}
