using Rondo.Engine.UI;

namespace Rondo.Game.Hub.Widgets.Lists;

/// <summary>
/// The base of every view shown by a recycling list. A view is reused for many items: it is told its new data
/// through <see cref="OnDataUpdated"/>, and when the list gives it back to its pool through <see cref="OnRelease"/>.
/// </summary>
public abstract class ScrollViewItem<T> : UIBehaviour
{
    /// <summary>Index of <see cref="Data"/> in the list's data source; −1 before the first item.</summary>
    public int Index { get; private set; } = -1;

    public T? Data { get; private set; }

    /// <summary>Shows <paramref name="data"/>, the item at <paramref name="index"/>.</summary>
    public void SetData(T data, int index)
    {
        Data = data;
        Index = index;
        OnDataUpdated();
    }

    internal void NotifyGet() => OnGet();

    internal void NotifyRelease() => OnRelease();

    /// <summary>Redraws the view for <see cref="Data"/>.</summary>
    protected virtual void OnDataUpdated() { }

    /// <summary>The view goes back to the pool (hidden); let go of anything held for the item shown.</summary>
    protected virtual void OnRelease() { }

    /// <summary>The view is taken from the pool (shown again); its data follows.</summary>
    protected virtual void OnGet() { }
}
