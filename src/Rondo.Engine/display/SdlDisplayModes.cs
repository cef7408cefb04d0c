using Rondo.Core;
using Rondo.Core.Settings;
using SDL;

namespace Rondo.Engine.Display;

/// <summary>
/// The refresh rates of the display the window is on (before there is a window, the primary display, where the
/// window opens), read from SDL: the current mode, the desktop mode and every full-screen mode. Asking before the
/// host has started SDL starts its video part (SDL counts the starts, and the host's end stops it).
/// SDL's video functions belong to the main thread: after <see cref="ReadOnThisThread"/>, a read on another thread
/// (the settings document loading on a worker while the window opens) waits until that thread serves it
/// (<see cref="ServeWaitingReads"/>).
/// </summary>
public sealed unsafe class SdlDisplayModes : IDisplayModeSource
{
    public static readonly SdlDisplayModes Instance = new();

    private static readonly Lock Gate = new();
    private static SDL_Window* s_window;
    private static int s_ownerThread;
    private static TaskCompletionSource<IReadOnlyList<RefreshRate>>? s_waiting;

    private SdlDisplayModes()
    {
    }

    /// <summary>Raised on the main thread after the window moved to another display.</summary>
    public static event Action? DisplayChanged;

    public bool IsMobilePlatform => OperatingSystem.IsAndroid() || OperatingSystem.IsIOS();

    public IReadOnlyList<RefreshRate> GetRefreshRates()
    {
        var owner = Volatile.Read(ref s_ownerThread);
        if (owner == 0 || owner == Environment.CurrentManagedThreadId)
            return Read();
        TaskCompletionSource<IReadOnlyList<RefreshRate>> request;
        lock (Gate)
            request = s_waiting ??= new TaskCompletionSource<IReadOnlyList<RefreshRate>>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (request.Task.Wait(OwnerTimeout))
            return request.Task.GetAwaiter().GetResult();
        // The owning thread is itself waiting for this one (for the document being loaded here): a list without the
        // display's rates (60 Hz assumed) is better than a start that never ends.
        Log.Warning($"The display's refresh rates were not read within {OwnerTimeout.TotalSeconds:0} s; 60 Hz is assumed.");
        return [];
    }

    private static readonly TimeSpan OwnerTimeout = TimeSpan.FromSeconds(10);

    /// <summary>
    /// From now on SDL is read on the calling thread only: reads on other threads wait for its
    /// <see cref="ServeWaitingReads"/>. The program calls it before it starts a worker that may read the rates.
    /// </summary>
    public static void ReadOnThisThread() => Volatile.Write(ref s_ownerThread, Environment.CurrentManagedThreadId);

    /// <summary>Every thread reads SDL itself again (tests).</summary>
    internal static void ReadOnAnyThread() => Volatile.Write(ref s_ownerThread, 0);

    /// <summary>
    /// On the thread of <see cref="ReadOnThisThread"/>: reads the rates for the other threads waiting for them, if
    /// any are (the window host calls it once SDL's video is up; whoever waits for such a worker calls it while waiting).
    /// </summary>
    public static void ServeWaitingReads()
    {
        TaskCompletionSource<IReadOnlyList<RefreshRate>>? request;
        lock (Gate)
        {
            request = s_waiting;
            s_waiting = null;
        }
        if (request is null)
            return;
        try
        {
            request.SetResult(Instance.Read());
        }
        catch (Exception e)
        {
            request.SetException(e);
        }
    }

    private IReadOnlyList<RefreshRate> Read()
    {
        if ((SDL3.SDL_WasInit(SDL_InitFlags.SDL_INIT_VIDEO) & SDL_InitFlags.SDL_INIT_VIDEO) == 0
            && !SDL3.SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            Log.Warning("No display to read refresh rates from: " + SDL3.SDL_GetError());
            return [];
        }
        var display = s_window is not null ? SDL3.SDL_GetDisplayForWindow(s_window) : 0;
        if (display == 0)
            display = SDL3.SDL_GetPrimaryDisplay();
        if (display == 0)
            return [];

        var modes = new List<RefreshRate>();
        Add(modes, SDL3.SDL_GetCurrentDisplayMode(display));
        Add(modes, SDL3.SDL_GetDesktopDisplayMode(display));
        int count;
        var list = SDL3.SDL_GetFullscreenDisplayModes(display, &count);
        if (list is not null)
        {
            for (var i = 0; i < count; i++)
                Add(modes, list[i]);
            SDL3.SDL_free(list);
        }
        var rates = DisplayRates.Collect(modes);
        Log.Info(rates.Count == 0
            ? $"Display {SDL3.SDL_GetDisplayName(display)} reports no refresh rate."
            : $"Display {SDL3.SDL_GetDisplayName(display)}: {rates.Count} refresh rates, the highest {Describe(rates[0])} Hz.");
        return rates;
    }

    /// <summary>
    /// The largest picture, in pixels, the display the window is on (else the primary display) shows: its current or
    /// desktop mode, whichever is larger, and the window's own pixels if the window is larger still. (0, 0) when there
    /// is no display to ask. On the main thread only (SDL's video functions belong to it).
    /// </summary>
    public (int Width, int Height) GetLargestPixelSize()
    {
        if ((SDL3.SDL_WasInit(SDL_InitFlags.SDL_INIT_VIDEO) & SDL_InitFlags.SDL_INIT_VIDEO) == 0
            && !SDL3.SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO))
            return (0, 0);
        var display = s_window is not null ? SDL3.SDL_GetDisplayForWindow(s_window) : 0;
        if (display == 0)
            display = SDL3.SDL_GetPrimaryDisplay();
        int width = 0, height = 0;
        if (display != 0)
        {
            Grow(ref width, ref height, SDL3.SDL_GetCurrentDisplayMode(display));
            Grow(ref width, ref height, SDL3.SDL_GetDesktopDisplayMode(display));
        }
        int w, h;
        if (s_window is not null && SDL3.SDL_GetWindowSizeInPixels(s_window, &w, &h))
        {
            width = Math.Max(width, w);
            height = Math.Max(height, h);
        }
        return (width, height);
    }

    private static void Grow(ref int width, ref int height, SDL_DisplayMode* mode)
    {
        if (mode is null)
            return;
        // A mode's size is in points where the display has more pixels than points.
        var density = mode->pixel_density > 0 ? mode->pixel_density : 1f;
        width = Math.Max(width, (int)MathF.Ceiling(mode->w * density));
        height = Math.Max(height, (int)MathF.Ceiling(mode->h * density));
    }

    /// <summary>The host's window once it exists (null when it closes).</summary>
    internal static void UseWindow(SDL_Window* window) => s_window = window;

    /// <summary>The host saw the window arrive on another display.</summary>
    internal static void OnDisplayChanged() => DisplayChanged?.Invoke();

    private static void Add(List<RefreshRate> modes, SDL_DisplayMode* mode)
    {
        if (mode is not null)
            modes.Add(DisplayRates.FromMode(mode->refresh_rate_numerator, mode->refresh_rate_denominator, mode->refresh_rate));
    }

    private static string Describe(RefreshRate rate) =>
        (rate.Numerator / (double)rate.Denominator).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
}
