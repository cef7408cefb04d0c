using System.Numerics;

namespace Rondo.Engine.UI;

/// <summary>
/// One pointer (a finger, or the mouse) as the interface sees it; the same object is handed to every handler
/// during the pointer's life. Positions are drawable pixels, origin bottom-left.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId, bool isMouse)
    {
        PointerId = pointerId;
        IsMouse = isMouse;
    }

    /// <summary>The touch's finger id; −1 for the mouse while no button is down.</summary>
    public int PointerId { get; internal set; }

    public bool IsMouse { get; }

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Engine real time of the event.</summary>
    public double Time { get; internal set; }

    /// <summary>The object that received the pointer-down (the "selected object" of this press), or null.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that will get the click if the pointer is released over it.</summary>
    public GameObject? ClickTarget { get; internal set; }

    /// <summary>The object dragged by this pointer, or null.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The object the pointer is over (the top-most target), or null.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>True once the pointer moved far enough (or at once, without <see cref="UseDragThreshold"/>) for a drag.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>False lets a drag start with the first movement (sliders set this when a drag may begin).</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>True while the pointer is down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>False once a drag took the press: the release is then no click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Presses in quick succession at about one place (2 on a double click).</summary>
    public int ClickCount { get; internal set; }

    /// <summary>Wheel movement of a scroll event (notches; y up is away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>True when the pointer is over <paramref name="go"/> or one of its descendants.</summary>
    public bool IsPointerOver(GameObject go) => PointerEnter is { } over && over.Transform.IsChildOf(go.Transform);

    internal void ResetPress()
    {
        PointerPress = null;
        ClickTarget = null;
        PointerDrag = null;
        Dragging = false;
        UseDragThreshold = true;
        IsPressed = false;
        EligibleForClick = false;
        ScrollDelta = default;
    }

    public override string ToString() => $"Pointer {PointerId} at {Position} over {PointerEnter?.Name ?? "nothing"}";
}
