using Rondo.Engine.Input;

namespace Rondo.Engine.Platform;

/// <summary>The window's input events, collected while polling and handed to the input system once per frame.</summary>
internal sealed class SdlInputSource : IInputSource
{
    private readonly List<InputEvent> _pending = new();

    public void Add(in InputEvent e) => _pending.Add(e);

    public void Drain(List<InputEvent> events)
    {
        events.AddRange(_pending);
        _pending.Clear();
    }
}
