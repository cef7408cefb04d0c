using Rondo.Core.Settings;

namespace Rondo.Core.Tests.Settings;

/// <summary>A display with the refresh rates a test chooses.</summary>
public sealed class FakeDisplay(bool mobile, params RefreshRate[] rates) : IDisplayModeSource
{
    public static FakeDisplay Desktop(params uint[] hertz) => new(false, hertz.Select(h => new RefreshRate(h, 1)).ToArray());

    public static FakeDisplay Phone(params uint[] hertz) => new(true, hertz.Select(h => new RefreshRate(h, 1)).ToArray());

    public int Asked { get; private set; }

    /// <summary>What the display reports; a test changes it to move the window to another display.</summary>
    public RefreshRate[] Rates { get; set; } = rates;

    public IReadOnlyList<RefreshRate> GetRefreshRates()
    {
        Asked++;
        return Rates;
    }

    public void Become(params uint[] hertz) => Rates = hertz.Select(h => new RefreshRate(h, 1)).ToArray();

    public bool IsMobilePlatform => mobile;
}
