using System.Diagnostics;
using SDL;

namespace Rondo.Audio.Output;

/// <summary>
/// The host clock anchors are stamped with: SDL's nanosecond tick counter, the base of its event timestamps and of
/// the engine's window clock, so an input event's time and an output frame's time compare directly. Without the SDL
/// library a stopwatch stands in (then there is no window either).
/// </summary>
public static class HostClock
{
    private static readonly Stopwatch Fallback = Stopwatch.StartNew();
    private static bool s_noSdl;

    /// <summary>Seconds on the host clock now.</summary>
    public static double Now
    {
        get
        {
            if (!s_noSdl)
            {
                try
                {
                    return SDL3.SDL_GetTicksNS() / 1e9;
                }
                catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException)
                {
                    s_noSdl = true;
                }
            }

            return Fallback.Elapsed.TotalSeconds;
        }
    }
}
