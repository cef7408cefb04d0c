using System.Numerics;

namespace Rondo.Engine.Input;

/// <summary>
/// One finger (or the mouse acting as a finger) in this frame. Positions are in drawable pixels with the
/// origin at the bottom left and y up; timestamps are engine real time (<see cref="Time.RealTime"/>) of the
/// latest event that touched it.
/// </summary>
public readonly record struct Touch(
    int FingerId,
    TouchPhase Phase,
    Vector2 Position,
    Vector2 DeltaPosition,
    Vector2 StartPosition,
    double Timestamp,
    double StartTimestamp,
    bool IsMouse)
{
    /// <summary>True while the finger is down (began, moved or stationary).</summary>
    public bool IsInProgress => Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;
}
