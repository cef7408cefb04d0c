using System.Numerics;

namespace Rondo.Engine.Input;

/// <summary>What happened to a pointer.</summary>
public enum PointerEventKind
{
    Down,
    Move,
    Up,
    Cancel,
    /// <summary>The mouse moved with no button down (<see cref="PointerEvent.PointerId"/> is −1).</summary>
    Hover,
    /// <summary>The wheel turned; see <see cref="PointerEvent.ScrollDelta"/> (<see cref="PointerEvent.PointerId"/> is −1).</summary>
    Scroll,
}

/// <summary>
/// One pointer event for the UI, in the order they happened this frame (a quick tap gives Down and Up in one frame).
/// <see cref="PointerId"/> is the touch's finger id. Positions as in <see cref="Touch"/>.
/// </summary>
public readonly record struct PointerEvent(PointerEventKind Kind, int PointerId, Vector2 Position, Vector2 ScrollDelta, double Timestamp);
