using Rondo.Core;
using Rondo.Engine.Platform;

namespace Rondo.Engine;

/// <summary>
/// The running application: start-up hooks, the window's settings (frame rate, vertical sync, render scale,
/// full screen), focus, pause and quit. The data folder is the host's (<see cref="EngineHost.DataPath"/>), given by whoever creates it. Works the same under the headless host, where the
/// window settings are only stored.
/// </summary>
public static class Application
{
    private static readonly List<(StartupPhase Phase, Action Hook)> Hooks = new();
    private static int s_targetFrameRate = 60;
    private static bool s_vsync;
    private static float s_renderScale = 1f;

    /// <summary>Raised when the window gains (true) or loses (false) the input focus.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>Raised when the window is minimised (true) or restored (false).</summary>
    public static event Action<bool>? PauseChanged;

    /// <summary>Raised once when the application quits, after the components' quit callbacks.</summary>
    public static event Action? Quitting;

    /// <summary>Adds a start-up hook; hooks of a phase run in the order added.</summary>
    public static void AddStartupHook(StartupPhase phase, Action hook) => Hooks.Add((phase, hook));

    /// <summary>Removes every start-up hook (tests).</summary>
    public static void ClearStartupHooks() => Hooks.Clear();

    /// <summary>Opens the window and runs the frame loop until quit; returns the exit code.</summary>
    public static int Run(ApplicationOptions options)
    {
        using var host = new SdlHost(options);
        return host.Run();
    }

    /// <summary>True while no window is open (tests).</summary>
    public static bool IsHeadless => EngineHost.Current is not SdlHost;

    /// <summary>Cancelled when the application starts to quit.</summary>
    public static CancellationToken ExitCancellationToken => EngineHost.Current?.ExitCancellationToken ?? CancellationToken.None;

    public static bool IsFocused => EngineHost.Current?.IsFocused ?? true;

    /// <summary>True while the window is minimised.</summary>
    public static bool IsPaused => EngineHost.Current?.IsPaused ?? false;

    /// <summary>Ends the loop after the current frame.</summary>
    public static void Quit() => EngineHost.Current?.Quit();

    /// <summary>Frames per second the loop aims for when vertical sync is off; 0 or less is unlimited.</summary>
    public static int TargetFrameRate
    {
        get => s_targetFrameRate;
        set => s_targetFrameRate = value;
    }

    /// <summary>Waits for the display's refresh before each swap (where the platform allows it).</summary>
    public static bool VSync
    {
        get => s_vsync;
        set
        {
            s_vsync = value;
            EngineHost.Current?.ApplyVSync(value);
        }
    }

    /// <summary>Fraction of the drawable size the scene is rendered at before being scaled up (1 or 0.5); read by the renderer.</summary>
    public static float RenderScale
    {
        get => s_renderScale;
        set => s_renderScale = Math.Clamp(value, 0.25f, 1f);
    }

    public static bool FullScreen
    {
        get => EngineHost.Current?.FullScreen ?? false;
        set
        {
            if (EngineHost.Current is { } host) host.FullScreen = value;
        }
    }

    /// <summary>
    /// The window's size in screen coordinates when not full screen (the last windowed size while it is);
    /// (0, 0) without a window. What to remember for the next start.
    /// </summary>
    public static (int Width, int Height) WindowSize => EngineHost.Current?.WindowSize ?? (0, 0);

    /// <summary>Asks for a windowed size in screen coordinates (the platform may keep it inside the display).</summary>
    public static void SetWindowSize(int width, int height)
    {
        if (width > 0 && height > 0) EngineHost.Current?.ResizeWindow(width, height);
    }

    /// <summary>
    /// Shows a message in a small window of the platform's own, with an OK button, and waits for it to be closed;
    /// false when no such window can be shown (no display). Works before or without <see cref="Run"/>.
    /// </summary>
    public static bool ShowMessageBox(string title, string message) => SdlMessageBox.Show(title, message);

    /// <summary>Opens a link in the system's browser; false when that is not possible.</summary>
    public static bool OpenUrl(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && (EngineHost.Current?.OpenUrl(uri.AbsoluteUri) ?? false);

    internal static void RunStartupHooks(StartupPhase phase)
    {
        foreach (var (p, hook) in Hooks.ToArray())
        {
            if (p != phase) continue;
            try { hook(); }
            catch (Exception e) { Log.Error($"Start-up hook ({phase})", e); }
        }
    }

    internal static void ResetSettings()
    {
        s_targetFrameRate = 60;
        s_vsync = false;
        s_renderScale = 1f;
    }

    internal static void RaiseFocusChanged(bool focused) => FocusChanged?.Invoke(focused);
    internal static void RaisePauseChanged(bool paused) => PauseChanged?.Invoke(paused);
    internal static void RaiseQuitting() => Quitting?.Invoke();
}
