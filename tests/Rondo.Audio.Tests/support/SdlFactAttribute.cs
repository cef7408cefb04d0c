using SDL;

namespace Rondo.Audio.Tests.Support;

/// <summary>A fact that is skipped only when the SDL library cannot be loaded at all.</summary>
public sealed class SdlFactAttribute : FactAttribute
{
    private static readonly string? Unavailable = Probe();

    public SdlFactAttribute()
    {
        if (Unavailable is not null)
        {
            Skip = Unavailable;
        }
    }

    private static string? Probe()
    {
        try
        {
            return SDL3.SDL_GetVersion() > 0 ? null : "SDL reports no version";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return $"SDL cannot be loaded: {e.Message}";
        }
    }
}
