namespace Rondo.Engine.Input;

/// <summary>Delivers the raw input that arrived since the last frame: the window's events, or a test's script.</summary>
public interface IInputSource
{
    /// <summary>Appends the pending events, oldest first, and forgets them.</summary>
    void Drain(List<InputEvent> events);
}
