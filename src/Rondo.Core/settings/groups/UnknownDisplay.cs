namespace Rondo.Core.Settings;

/// <summary>The display source used until the engine installs its own: a desktop that reports no modes.</summary>
public sealed class UnknownDisplay : IDisplayModeSource
{
    public static readonly UnknownDisplay Instance = new();

    public IReadOnlyList<RefreshRate> GetRefreshRates() => [];

    public bool IsMobilePlatform => false;
}
