namespace Rondo.Core.Settings;

/// <summary>What the platform tells about the display; the engine supplies the real one.</summary>
public interface IDisplayModeSource
{
    /// <summary>The refresh rates of the display's supported modes.</summary>
    IReadOnlyList<RefreshRate> GetRefreshRates();

    /// <summary>Mobile platforms cannot run without a frame-rate limit.</summary>
    bool IsMobilePlatform { get; }
}
