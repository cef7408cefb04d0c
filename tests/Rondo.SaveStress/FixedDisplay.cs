/*
 * Reports a single 60/1 refresh rate and a non-mobile platform, whatever the machine.
 */
using Rondo.Core.Settings;

namespace Rondo.SaveStress;

public sealed class FixedDisplay : IDisplayModeSource
{
    public IReadOnlyList<RefreshRate> GetRefreshRates() => [new RefreshRate(60, 1)];

    public bool IsMobilePlatform => false;
}
