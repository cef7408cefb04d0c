using Rondo.Core.Settings;
using Rondo.Engine.Display;
using Rondo.Engine.Tests.Graphics;

namespace Rondo.Engine.Tests.Display;

/// <summary>The display's rates as SDL reports them, on whatever screen the tests run with (a virtual one on CI).</summary>
[Collection("GL")]
public sealed class SdlDisplayModesTests
{
    [GlFact]
    public void TheScreensRatesAreUsableDistinctAndHighestFirstAndTheListStartsAtTheHighest()
    {
        var rates = SdlDisplayModes.Instance.GetRefreshRates();

        var hertz = rates.Select(r => r.Numerator / (double)r.Denominator).ToList();
        Assert.All(hertz, h => Assert.True(h > 0, $"{h} Hz"));
        Assert.Equal(hertz.OrderByDescending(h => h), hertz);
        Assert.Equal(hertz.Distinct().Count(), hertz.Count);
        // A virtual X server reports one mode without a rate: the list then assumes 60 Hz, as before.
        var expectedFirst = hertz.Count == 0 ? 60 : (int)Math.Round(hertz[0], MidpointRounding.ToEven);
        var list = FrameRateChoices.For(SdlDisplayModes.Instance).Rates;
        Assert.Equal(expectedFirst, list[0]);
        Assert.Equal(FrameRateChoices.Unlimited, list[^1]);
    }
}
