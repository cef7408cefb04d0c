using Rondo.Engine;
using Rondo.Game.Gameplay.Flow;

namespace Rondo.Game.Gameplay.Input;

/// <summary>Runs the play scene's input devices once per frame: touches first, then the keyboard.</summary>
public sealed class InputHandler : Component
{
    private InputDevice[]? _inputDevices;

    public static InputHandler? Instance { get; private set; }

    public IReadOnlyList<InputDevice> Devices => _inputDevices ?? [];

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        var origin = Transform.Position;
        _inputDevices = [new TouchInputDevice(new System.Numerics.Vector2(origin.X, origin.Y)), new KeyboardInputDevice(Persistent.Settings.Gameplay.ButtonKeys.Select(k => k.Value).ToArray())];
    }

    protected override void Update()
    {
        if (_inputDevices is null)
            return;
        // Paused or auto-played: no new interactions, and every held one lets go.
        var dropOnly = MusicManager.Paused || Persistent.Settings.Mods.Auto.Enabled;
        foreach (var device in _inputDevices)
            device.OnUpdate(dropOnly);
    }

    protected override void OnDestroy()
    {
        if (_inputDevices is not null)
        {
            foreach (var device in _inputDevices)
                device.Dispose();
        }
        _inputDevices = null;
        if (Instance == this)
            Instance = null;
    }
}
