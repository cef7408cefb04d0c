using Rondo.Engine;
using Rondo.Engine.Tweens;

namespace Rondo.Game.Hub;

/// <summary>
/// A screen of the Hub, shown by a <see cref="Navigation"/>. One instance per type is made from its template and
/// reused; the navigation gives it its data and its place among the screens.
/// </summary>
public abstract class Screen : Component
{
    /// <summary>The data packet the screen was last given.</summary>
    public object? underlyingData;

    /// <summary>The navigation that shows this screen.</summary>
    public Navigation? NavigationContext { get; set; }

    /// <summary>True while the screen object is active.</summary>
    public bool Visible => GameObject.ActiveSelf;

    /// <summary>True when the screens beneath stay visible (popups).</summary>
    public abstract bool SeeThrough { get; }

    /// <summary>Shows the screen; returns its entry animation (a fresh, unstarted tween, or a default handle for none).</summary>
    public abstract TweenHandle OnPush();

    /// <summary>Returns the exit animation, at whose end the screen is hidden.</summary>
    public abstract TweenHandle OnPop();

    /// <summary>Drawing order among the screens: stack position, 1 at the bottom.</summary>
    public abstract void SetSortingOrder(int value);

    /// <summary>Called after the navigation gave the screen new data (a push or a pop back to an entry of this type).</summary>
    protected internal virtual void OnDataChanged() { }
}
