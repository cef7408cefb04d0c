using Rondo.Audio;
using Rondo.Engine;

namespace Rondo;

/// <summary>The window's focus and quit events, for the audio layer.</summary>
internal sealed class ApplicationAudioEvents : IApplicationEvents
{
    public event Action<bool> FocusChanged
    {
        add => Application.FocusChanged += value;
        remove => Application.FocusChanged -= value;
    }

    public event Action Quitting
    {
        add => Application.Quitting += value;
        remove => Application.Quitting -= value;
    }
}
