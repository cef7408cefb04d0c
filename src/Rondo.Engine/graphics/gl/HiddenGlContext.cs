using SDL;
using static SDL.SDL3;

namespace Rondo.Engine.Graphics.Gl;

/// <summary>
/// A hidden SDL window with a GL 3.3 core context, for offscreen drawing in tests, benchmarks and tools.
/// Draw into a <see cref="RenderTexture"/>: a hidden window's own framebuffer may not be readable.
/// </summary>
public sealed unsafe class HiddenGlContext : IDisposable
{
    private SDL_Window* _window;
    private SDL_GLContextState* _context;

    private static readonly Lazy<(HiddenGlContext? Context, string? Reason)> SharedContext = new(CreateShared);

    public GraphicsDevice Device { get; }

    /// <summary>
    /// One hidden context for the whole process, made on first use and never disposed (test runs share it).
    /// Null when none can be made; <see cref="SharedUnavailableReason"/> says why.
    /// </summary>
    public static HiddenGlContext? Shared => SharedContext.Value.Context;

    /// <summary>Why <see cref="Shared"/> is null ("no display", SDL's error), or null when it exists.</summary>
    public static string? SharedUnavailableReason => SharedContext.Value.Reason;

    private HiddenGlContext(SDL_Window* window, SDL_GLContextState* context, GraphicsDevice device)
    {
        _window = window;
        _context = context;
        Device = device;
    }

    /// <summary>Null when no display is available (no DISPLAY / WAYLAND_DISPLAY, or SDL cannot start video).</summary>
    public static HiddenGlContext? TryCreate(int width = 64, int height = 64) => TryCreate(width, height, out _);

    public static HiddenGlContext? TryCreate(int width, int height, out string? error)
    {
        error = null;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error = "no display";
            return null;
        }
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            error = SDL_GetError();
            return null;
        }
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
        var window = SDL_CreateWindow("offscreen", width, height,
            SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_HIDDEN);
        if (window == null)
        {
            error = SDL_GetError();
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
            return null;
        }
        var context = SDL_GL_CreateContext(window);
        if (context == null)
        {
            error = SDL_GetError();
            SDL_DestroyWindow(window);
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
            return null;
        }
        SDL_GL_MakeCurrent(window, context);
        var device = GraphicsDevice.Create(name => SDL_GL_GetProcAddress(name));
        device.SetScreenSize(width, height);
        return new HiddenGlContext(window, context, device);
    }

    /// <summary>Makes the context current on the calling thread (test runners move between threads).</summary>
    public void MakeCurrent() => SDL_GL_MakeCurrent(_window, _context);

    /// <summary>Leaves the context current on no thread, so that another thread may take it.</summary>
    public void ReleaseCurrent() => SDL_GL_MakeCurrent(_window, null);

    private static (HiddenGlContext?, string?) CreateShared()
    {
        var context = TryCreate(64, 64, out var error);
        if (context is null) return (null, string.IsNullOrEmpty(error) ? "no GL context" : error);
        // The thread that asks first need not be the one that draws.
        context.ReleaseCurrent();
        return (context, null);
    }

    public void Dispose()
    {
        if (_window == null) return;
        Device.Dispose();
        SDL_GL_DestroyContext(_context);
        SDL_DestroyWindow(_window);
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
        _window = null;
        _context = null;
    }
}
