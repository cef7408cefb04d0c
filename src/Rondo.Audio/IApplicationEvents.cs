namespace Rondo.Audio;

/// <summary>The application events the audio layer follows; supplied by the engine that owns the window.</summary>
public interface IApplicationEvents
{
    /// <summary>Raised with true when the application gains focus and false when it loses it.</summary>
    event Action<bool> FocusChanged;

    /// <summary>Raised once when the application quits.</summary>
    event Action Quitting;
}
