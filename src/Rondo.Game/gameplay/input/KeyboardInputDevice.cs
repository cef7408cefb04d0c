using Rondo.Engine.Graphics;
using Rondo.Engine.Input;
using Rondo.Game.Gameplay.Field.Buttons;

namespace Rondo.Game.Gameplay.Input;

/// <summary>
/// One key per button, as the settings bind them (by default the eight keys around S in the same clockwise order:
/// W E D C X Z A Q for buttons 1 to 8). A stored name that is no key keeps that button's default.
/// </summary>
public sealed class KeyboardInputDevice : InputDevice
{
    private static readonly Key[] Defaults = [Key.W, Key.E, Key.D, Key.C, Key.X, Key.Z, Key.A, Key.Q];

    private readonly Key[] _inputs;

    public KeyboardInputDevice()
        : this(null)
    {
    }

    /// <param name="names">Key names of buttons 1 to 8 (<see cref="Key"/> member names); null for the defaults.</param>
    public KeyboardInputDevice(IReadOnlyList<string>? names)
    {
        _inputs = (Key[])Defaults.Clone();
        if (names is null)
            return;
        for (var i = 0; i < _inputs.Length && i < names.Count; i++)
            if (Enum.TryParse<Key>(names[i], ignoreCase: true, out var key) && key != Key.Unknown && Enum.IsDefined(key))
                _inputs[i] = key;
    }

    /// <summary>Bit i set while key i holds an interaction on button i.</summary>
    private int _activations;

    public IReadOnlyList<Key> Inputs => _inputs;

    public override void OnUpdate(bool dropOnly)
    {
        var buttons = ButtonManager.Instance;
        if (buttons is null)
            return;
        for (var i = 0; i < _inputs.Length; i++)
        {
            var button = buttons.targets[i];
            // Judged at the key event's own time on the music clock, not the frame's.
            if (InputSystem.GetKeyDown(_inputs[i]) && !dropOnly)
            {
                if (Core.Log.DebugEnabled && InputSystem.GetKeyDownTime(_inputs[i]) is { } stamp)
                    Core.Log.Debug($"Key {_inputs[i]} down for button {i + 1}: event at {stamp:F4} s, {(Engine.Timing.Time.FrameRealTime - stamp) * 1000:F2} ms before the frame; chart time {Flow.MusicManager.TimeAt(stamp):F4} s, frame {Flow.MusicManager.Time:F4} s");
                button.InteractionsCount++;
                button.OnInteractionEnter(false, EventTime(InputSystem.GetKeyDownTime(_inputs[i])));
                _activations |= 1 << i;
            }
            // Releases are honoured while presses are refused, so a key held into a pause still lets go.
            if (InputSystem.GetKeyUp(_inputs[i]) && (_activations & (1 << i)) != 0)
            {
                button.InteractionsCount--;
                button.OnInteractionRelease(EventTime(InputSystem.GetKeyUpTime(_inputs[i])));
                _activations &= ~(1 << i);
            }
        }
    }

    private static double EventTime(double? realTime) =>
        realTime is { } t ? Flow.MusicManager.TimeAt(t) : Flow.MusicManager.Time;

    public override void Dispose()
    {
    }

    public override void DrawShapes(ShapeDrawer shapes)
    {
    }
}
