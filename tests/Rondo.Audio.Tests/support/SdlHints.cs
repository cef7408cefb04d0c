using SDL;

namespace Rondo.Audio.Tests.Support;

/// <summary>Sets SDL hints over whatever the environment says (CI chooses a driver there), and resets them.</summary>
internal sealed class SdlHints : IDisposable
{
    private readonly List<string> _names = [];

    public SdlHints Set(string name, string value)
    {
        SDL3.SDL_SetHintWithPriority(name, value, SDL_HintPriority.SDL_HINT_OVERRIDE);
        _names.Add(name);
        return this;
    }

    public void Dispose()
    {
        foreach (string name in _names)
        {
            SDL3.SDL_ResetHint(name);
        }
    }
}
