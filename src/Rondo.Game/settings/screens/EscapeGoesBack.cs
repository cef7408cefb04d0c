using Rondo.Engine;
using Rondo.Engine.Input;
using Rondo.Engine.UI;
using Rondo.Game.Hub;

namespace Rondo.Game.SettingScreens;

/// <summary>
/// Escape closes the screen it sits on while that screen is on top, unless the key was meant for a control that had
/// the keyboard (a text field being edited, a key binding waiting), which it then only releases.
/// </summary>
public sealed class EscapeGoesBack : Component
{
    private bool _capturedBefore;

    protected override void Update()
    {
        if (!InputSystem.GetKeyDown(Key.Escape) || _capturedBefore) return;
        var screen = GameObject.GetComponent<Screen>();
        if (screen?.NavigationContext is { } navigation && navigation.Top == screen && !navigation.Animating)
            navigation.Pop();
    }

    protected override void LateUpdate() => _capturedBefore = UIInput.KeyboardCaptured;
}
