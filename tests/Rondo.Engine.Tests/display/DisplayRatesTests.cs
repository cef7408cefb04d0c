/*
 * Checks the path from reported display modes to the frame-rate list. `DisplayRates.FromMode`
 * turns one mode into a fraction, `DisplayRates.Collect` filters and orders many of them, and
 * `FrameRateChoices.For` builds the final list from what `Collect` kept. `ListedDisplay` hands
 * that result over as a mode source, so no real screen is involved.
 */
using Rondo.Core.Settings;
using Rondo.Engine.Display;

namespace Rondo.Engine.Tests.Display;

/// <summary>The display's reported modes become the frame-rate list: each rate once, highest first, unknown ones left out.</summary>
public sealed class DisplayRatesTests
{
    private sealed class ListedDisplay(IReadOnlyList<RefreshRate> rates) : IDisplayModeSource
    {
        public IReadOnlyList<RefreshRate> GetRefreshRates() => rates;

        public bool IsMobilePlatform => false;
    }

    public static TheoryData<uint[], string, int[]> Modes => new()
    {
        // numerator/denominator pairs as SDL reports them → the rates kept → the frame-rate list
        { [60, 1, 60, 1, 144, 1, 120, 1, 144, 1], "144 120 60", [144, 120, 90, 60, 30, -1] },
        { [60000, 1001, 60, 1, 0, 1, 75, 0], "60 59.94", [60, 30, -1] },
        { [120000, 1001, 60, 1], "119.88 60", [120, 90, 60, 30, -1] },
        { [0, 0], "", [60, 30, -1] },
        { [165, 1, 165, 1, 165, 1], "165", [165, 144, 120, 90, 60, 30, -1] },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void TheModesRatesAreKeptOnceHighestFirst(uint[] pairs, string kept, int[] list)
    {
        // Each two numbers form one rate, so ten numbers give five modes; an odd number at the end
        // would be dropped.
        var modes = Enumerable.Range(0, pairs.Length / 2).Select(i => new RefreshRate(pairs[2 * i], pairs[2 * i + 1]));

        var rates = DisplayRates.Collect(modes);

        // The invariant culture keeps the decimal point, so 60000/1001 reads "59.94" on every
        // machine.
        Assert.Equal(kept, string.Join(" ", rates.Select(r => Math.Round(r.Numerator / (double)r.Denominator, 2).ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Assert.Equal(list, FrameRateChoices.For(new ListedDisplay(rates)).Rates);
    }

    /// <summary>
    /// A decimal rate becomes thousandths, 59.94 giving 59940/1000; with no usable fraction or
    /// decimal the result is 0/0.
    /// </summary>
    [Theory]
    [InlineData(144, 1, 0f, 144u, 1u)]
    [InlineData(0, 0, 59.94f, 59940u, 1000u)]
    [InlineData(0, 1, 0f, 0u, 0u)]
    [InlineData(-5, 1, float.NaN, 0u, 0u)]
    public void AModeWithoutAFractionUsesItsDecimalRate(int numerator, int denominator, float hertz, uint expectedNumerator, uint expectedDenominator)
    {
        Assert.Equal(new RefreshRate(expectedNumerator, expectedDenominator), DisplayRates.FromMode(numerator, denominator, hertz));
    }
}
