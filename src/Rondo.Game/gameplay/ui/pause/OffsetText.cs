using System.Globalization;

namespace Rondo.Game.Gameplay.UI.Pause;

/// <summary>The level offset as the pause overlay's field shows and reads it ("0.12s").</summary>
public static class OffsetText
{
    public static string Format(float seconds) => seconds.ToString("0.00", CultureInfo.InvariantCulture) + "s";

    /// <summary>
    /// The typed text with every "s" taken out, read as a number and rounded to two decimals (halves to even);
    /// false when it is not a number.
    /// </summary>
    public static bool TryParse(string? text, out float seconds)
    {
        seconds = 0;
        var stripped = (text ?? "").Replace("s", "", StringComparison.Ordinal).Trim();
        if (!double.TryParse(stripped, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !double.IsFinite(value))
            return false;
        seconds = (float)Math.Round(value, 2, MidpointRounding.ToEven);
        return float.IsFinite(seconds);
    }

    /// <summary>"{minutes}:{seconds:00}" of a track position.</summary>
    public static string Clock(double seconds)
    {
        var whole = (int)Math.Max(0, Math.Floor(seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }
}
