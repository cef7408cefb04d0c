using Rondo.Core.Settings;

namespace Rondo.Core.Tests.Settings;

/// <summary>A display with the refresh rates a test chooses.</summary>
public sealed class FakeDisplay(bool mobile, params RefreshRate[] rates) : IDisplayModeSource
{
    public static FakeDisplay Desktop(params uint[] hertz) => new(false, hertz.Select(h => new RefreshRate(h, 1)).ToArray());

    public static FakeDisplay Phone(params uint[] hertz) => new(true, hertz.Select(h => new RefreshRate(h, 1)).ToArray());

    public int Asked { get; private set; }

    public IReadOnlyList<RefreshRate> GetRefreshRates()
    {
        Asked++;
        return rates;
    }

    public bool IsMobilePlatform => mobile;
}
