using Rondo.Engine;
using Rondo.Engine.Input;

namespace Rondo.Window;

/// <summary>Keys of the window in every scene: F11 toggles full screen; in the samples Escape also quits.</summary>
internal sealed class WindowKeys : Component
{
    public bool escapeQuits;

    /// <summary>Puts the keys in the persistent scene, so every scene after the first has them too.</summary>
    public static void Install(bool escapeQuits)
    {
        var go = new GameObject("WindowKeys");
        go.AddComponent<WindowKeys>().escapeQuits = escapeQuits;
        GameObject.DontDestroyOnLoad(go);
    }

    protected override void Update()
    {
        if (InputSystem.GetKeyDown(Key.F11))
            Application.FullScreen = !Application.FullScreen;
        if (escapeQuits && InputSystem.GetKeyDown(Key.Escape))
            Application.Quit();
    }
}
