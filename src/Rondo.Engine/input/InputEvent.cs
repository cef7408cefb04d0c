using System.Numerics;

namespace Rondo.Engine.Input;

/// <summary>Kinds of raw input an <see cref="IInputSource"/> delivers.</summary>
public enum InputEventKind
{
    FingerDown,
    FingerMove,
    FingerUp,
    FingerCancel,
    KeyDown,
    KeyUp,
    Text,
    Hover,
    Scroll,
    /// <summary>Focus lost: every finger is cancelled and every held key released.</summary>
    CancelAll,
}

/// <summary>
/// One raw event. <see cref="SourceId"/> names a finger within the source (any number, reused after it lifts);
/// positions are drawable pixels, bottom-left origin; timestamps are engine real time.
/// </summary>
public readonly record struct InputEvent(
    InputEventKind Kind,
    double Timestamp,
    long SourceId = 0,
    Vector2 Position = default,
    Key Key = Key.Unknown,
    bool Repeat = false,
    string? Text = null,
    Vector2 Scroll = default,
    bool IsMouse = false);
