using System.Runtime.InteropServices;

namespace Rondo.Engine.Platform;

/// <summary>
/// Loads, on a background thread, the shared libraries that SDL's video start and the window's GL context would
/// otherwise load on the main thread one after the other: SDL itself, the X11 client libraries, the GL dispatch
/// and, on a machine without a GPU render node, the software rasteriser (with its compiler back end, the largest of
/// them). The main thread later finds them loaded. Loading is all it does: nothing is called in them, and a library
/// that is not there is skipped (SDL reports what it cannot open itself).
/// </summary>
public static class NativePreload
{
    private static int s_started;

    // What SDL's X11 video driver opens at its start, then what creating an OpenGL window opens.
    private static readonly string[] X11Libraries =
    [
        "libX11.so.6", "libXext.so.6", "libXcursor.so.1", "libXi.so.6", "libXrandr.so.2", "libXss.so.1",
        "libxkbcommon.so.0", "libGL.so.1", "libGLX_mesa.so.0",
    ];

    // Where distributions keep the rasteriser that GLX falls back on without a render node.
    private static readonly string[] DriverFolders =
    [
        "/usr/lib/x86_64-linux-gnu/dri", "/usr/lib/aarch64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri",
    ];

    /// <summary>Starts the loading once per process (later calls do nothing); returns at once.</summary>
    public static void Start()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref s_started, 1) == 1)
            return;
        // Only for X11: under Wayland SDL opens other libraries, and without a display it opens none.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return;
        new Thread(Load) { IsBackground = true, Name = "Native preload" }.Start();
    }

    private static void Load()
    {
        try
        {
            // Through the binding, so that its own search finds the copy shipped beside the program.
            _ = SDL.SDL3.SDL_GetVersion();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return;
        }
        foreach (var name in X11Libraries)
            NativeLibrary.TryLoad(name, out _);
        if (SoftwareRasteriser() is { } driver)
            NativeLibrary.TryLoad(driver, out _);
    }

    /// <summary>The software rasteriser's file when GL will use it (no render node, or software asked for), else null.</summary>
    internal static string? SoftwareRasteriser()
    {
        var software = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true";
        if (!software && Directory.Exists("/dev/dri") && Directory.EnumerateFiles("/dev/dri", "renderD*").Any())
            return null;
        var folders = Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH") is { Length: > 0 } custom
            ? custom.Split(':', StringSplitOptions.RemoveEmptyEntries)
            : DriverFolders;
        return folders.Select(static f => Path.Combine(f, "swrast_dri.so")).FirstOrDefault(File.Exists);
    }
}
