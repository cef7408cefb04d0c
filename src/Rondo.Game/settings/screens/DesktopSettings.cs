using Rondo.Core.Settings;
using Rondo.Engine;

namespace Rondo.Game.SettingScreens;

/// <summary>
/// Applies the desktop window settings: full screen and the window size, at start and again at once when either
/// changes. A size of 0 leaves the window as the program opened it (the size it had when last closed).
/// </summary>
public static class DesktopSettings
{
    private static Graphics? s_graphics;

    public static void Apply(Core.Settings.Settings settings)
    {
        if (s_graphics is { } old)
        {
            old.FullScreen.Changed -= OnFullScreenChanged;
            old.WindowWidth.Changed -= OnSizeChanged;
            old.WindowHeight.Changed -= OnSizeChanged;
        }
        var graphics = s_graphics = settings.Graphics;
        graphics.FullScreen.Changed += OnFullScreenChanged;
        graphics.WindowWidth.Changed += OnSizeChanged;
        graphics.WindowHeight.Changed += OnSizeChanged;
        if (graphics.FullScreen.Value) Application.FullScreen = true;
        ApplySize();
    }

    private static void OnFullScreenChanged(ValueChangedArgs<bool> args)
    {
        Application.FullScreen = args.Value;
        if (!args.Value) ApplySize();
    }

    private static void OnSizeChanged(ValueChangedArgs<int> _) => ApplySize();

    private static void ApplySize()
    {
        if (s_graphics is not { } graphics) return;
        int width = graphics.WindowWidth.Value, height = graphics.WindowHeight.Value;
        if (width > 0 && height > 0 && !Application.FullScreen) Application.SetWindowSize(width, height);
    }
}
