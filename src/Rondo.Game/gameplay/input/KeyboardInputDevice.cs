using Rondo.Engine.Graphics;
using Rondo.Engine.Input;
using Rondo.Game.Gameplay.Field.Buttons;

namespace Rondo.Game.Gameplay.Input;

/// <summary>Eight keys around S, one per button in the same clockwise order: W E D C X Z A Q for buttons 1 to 8.</summary>
public sealed class KeyboardInputDevice : InputDevice
{
    private readonly Key[] _inputs = [Key.W, Key.E, Key.D, Key.C, Key.X, Key.Z, Key.A, Key.Q];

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
            if (InputSystem.GetKeyDown(_inputs[i]) && !dropOnly)
            {
                button.InteractionsCount++;
                button.OnInteractionEnter(false);
                _activations |= 1 << i;
            }
            // Releases are honoured while presses are refused, so a key held into a pause still lets go.
            if (InputSystem.GetKeyUp(_inputs[i]) && (_activations & (1 << i)) != 0)
            {
                button.InteractionsCount--;
                button.OnInteractionRelease();
                _activations &= ~(1 << i);
            }
        }
    }

    public override void Dispose()
    {
    }

    public override void DrawShapes(ShapeDrawer shapes)
    {
    }
}
