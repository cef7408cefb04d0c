using Rondo.Core.Settings;

namespace Rondo.Engine.Display;

/// <summary>The refresh rates a display reports, made into the list the frame-rate setting is built from.</summary>
public static class DisplayRates
{
    /// <summary>
    /// The usable rates among <paramref name="modes"/> (a zero numerator or denominator means the platform does not
    /// know the rate), each rate once, highest first: the frame-rate list starts at the display's highest rate.
    /// </summary>
    public static IReadOnlyList<RefreshRate> Collect(IEnumerable<RefreshRate> modes)
    {
        var rates = new List<RefreshRate>();
        foreach (var mode in modes)
        {
            if (mode.Numerator == 0 || mode.Denominator == 0)
                continue;
            if (!rates.Exists(r => (ulong)r.Numerator * mode.Denominator == (ulong)mode.Numerator * r.Denominator))
                rates.Add(mode);
        }
        rates.Sort(static (a, b) => ((ulong)b.Numerator * a.Denominator).CompareTo((ulong)a.Numerator * b.Denominator));
        return rates;
    }

    /// <summary>A mode's rate from SDL's fraction, or from its decimal rate when the fraction is not given.</summary>
    public static RefreshRate FromMode(int numerator, int denominator, float hertz)
    {
        if (numerator > 0 && denominator > 0)
            return new RefreshRate((uint)numerator, (uint)denominator);
        return hertz > 0 && float.IsFinite(hertz) ? new RefreshRate((uint)Math.Round(hertz * 1000), 1000) : default;
    }
}
