using System.Globalization;

namespace Rondo.Core.Settings;

/// <summary>The target frame rates offered for a display, and their options.</summary>
public sealed class FrameRateChoices
{
    /// <summary>Target frame rate meaning "no limit".</summary>
    public const int Unlimited = -1;

    /// <summary>Assumed when the display reports no usable mode.</summary>
    internal const int FallbackRate = 60;

    private static readonly int[] Presets = [480, 240, 144, 120, 90, 60, 30];

    private FrameRateChoices(IReadOnlyList<int> rates, IReadOnlyList<Option> options)
    {
        Rates = rates;
        Options = options;
    }

    public IReadOnlyList<int> Rates { get; }

    public IReadOnlyList<Option> Options { get; }

    /// <summary>
    /// The entry for a rate chosen on any display: that rate when this list has it; "Unlimited" when chosen and
    /// offered; otherwise the highest listed rate below it, and the display's own rate (entry 0) when the
    /// chosen one is above all of them or no longer offered.
    /// </summary>
    public int IndexOf(int hz)
    {
        if (hz == Unlimited)
            return Math.Max(0, IndexOfRate(Unlimited));
        if (hz <= 0 || hz >= Rates[0])
            return 0;
        var exact = IndexOfRate(hz);
        if (exact >= 0)
            return exact;
        // The list runs from high to low: the first rate under the chosen one, else the lowest offered.
        var lowest = 0;
        for (var i = 0; i < Rates.Count; i++)
        {
            if (Rates[i] <= 0)
                continue;
            if (Rates[i] < hz)
                return i;
            lowest = i;
        }
        return lowest;
    }

    private int IndexOfRate(int rate)
    {
        for (var i = 0; i < Rates.Count; i++)
            if (Rates[i] == rate)
                return i;
        return -1;
    }

    /// <summary>
    /// The display's highest rate first, then the presets strictly below it, then (off mobile
    /// platforms) "Unlimited". So index 0 is always the display's own rate.
    /// </summary>
    public static FrameRateChoices For(IDisplayModeSource display)
    {
        var highest = display.GetRefreshRates()
            .Where(mode => mode.Denominator != 0)
            .Select(mode => (int)Math.Round((double)mode.Numerator / mode.Denominator, MidpointRounding.ToEven))
            .DefaultIfEmpty(0)
            .Max();
        if (highest <= 0)
        {
            Log.Warning($"The display reports no refresh rate; assuming {FallbackRate} Hz.");
            highest = FallbackRate;
        }
        var rates = new List<int> { highest };
        rates.AddRange(Presets.Where(rate => rate < highest));
        var options = rates
            .Select((rate, index) => new Option(index, null, rate.ToString("0.##", CultureInfo.InvariantCulture) + "FPS"))
            .ToList();
        if (!display.IsMobilePlatform)
        {
            rates.Add(Unlimited);
            options.Add(new Option(rates.Count - 1, null, "Unlimited"));
        }
        return new FrameRateChoices(rates, options);
    }
}
