namespace Rondo.Core.Settings;

/// <summary>
/// Ordered listeners without duplicates. The array is replaced on every add or remove, so raising
/// walks a stable snapshot and allocates nothing, even when a listener unsubscribes itself.
/// </summary>
internal struct ListenerList<TArgs>
{
    private Action<TArgs>[] _listeners;

    public void Add(Action<TArgs>? listener)
    {
        if (listener is null)
            return;
        var current = _listeners ?? [];
        if (Array.IndexOf(current, listener) >= 0)
            return;
        var next = new Action<TArgs>[current.Length + 1];
        current.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void Remove(Action<TArgs>? listener)
    {
        if (listener is null || _listeners is null)
            return;
        var index = Array.IndexOf(_listeners, listener);
        if (index < 0)
            return;
        var next = new Action<TArgs>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, index);
        Array.Copy(_listeners, index + 1, next, index, _listeners.Length - index - 1);
        _listeners = next;
    }

    public readonly void Raise(TArgs args)
    {
        var snapshot = _listeners;
        if (snapshot is null)
            return;
        foreach (var listener in snapshot)
            listener(args);
    }
}
