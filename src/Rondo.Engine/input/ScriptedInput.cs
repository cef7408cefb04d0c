using System.Numerics;
using Rondo.Engine.Timing;

namespace Rondo.Engine.Input;

/// <summary>
/// Input written by a test: each call queues an event for the next frame. A timestamp given is the event's time
/// (engine real time, as SDL's would be: e.g. between two frames); without one the event happens at the instant the
/// frame that receives it starts (<see cref="Time.FrameRealTime"/>).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<InputEvent> _pending = new();

    public void Drain(List<InputEvent> events)
    {
        foreach (var e in _pending)
            events.Add(double.IsNaN(e.Timestamp) ? e with { Timestamp = Time.RealTime } : e);
        _pending.Clear();
    }

    public ScriptedInput Down(long finger, Vector2 position, double? timestamp = null) =>
        Add(new InputEvent(InputEventKind.FingerDown, Stamp(timestamp), finger, position));

    public ScriptedInput Move(long finger, Vector2 position, double? timestamp = null) =>
        Add(new InputEvent(InputEventKind.FingerMove, Stamp(timestamp), finger, position));

    public ScriptedInput Up(long finger, Vector2 position, double? timestamp = null) =>
        Add(new InputEvent(InputEventKind.FingerUp, Stamp(timestamp), finger, position));

    public ScriptedInput Cancel(long finger, double? timestamp = null) =>
        Add(new InputEvent(InputEventKind.FingerCancel, Stamp(timestamp), finger));

    public ScriptedInput KeyDown(Key key, double? timestamp = null, bool repeat = false) =>
        Add(new InputEvent(InputEventKind.KeyDown, Stamp(timestamp), Key: key, Repeat: repeat));

    public ScriptedInput KeyUp(Key key, double? timestamp = null) =>
        Add(new InputEvent(InputEventKind.KeyUp, Stamp(timestamp), Key: key));

    public ScriptedInput Type(string text, double? timestamp = null) =>
        Add(new InputEvent(InputEventKind.Text, Stamp(timestamp), Text: text));

    public ScriptedInput Hover(Vector2 position, double? timestamp = null) =>
        Add(new InputEvent(InputEventKind.Hover, Stamp(timestamp), Position: position, IsMouse: true));

    public ScriptedInput Scroll(Vector2 position, Vector2 delta, double? timestamp = null) =>
        Add(new InputEvent(InputEventKind.Scroll, Stamp(timestamp), Position: position, Scroll: delta, IsMouse: true));

    public ScriptedInput LoseFocus(double? timestamp = null) => Add(new InputEvent(InputEventKind.CancelAll, Stamp(timestamp)));

    public ScriptedInput Add(InputEvent e)
    {
        _pending.Add(e);
        return this;
    }

    private static double Stamp(double? timestamp) => timestamp ?? double.NaN;
}
