using System.Globalization;

namespace Rondo.Game.Gameplay.UI.Ring;

/// <summary>How the ring number is written.</summary>
public enum RingNumberFormat
{
    /// <summary>"0.0000", the decimals and the percent sign smaller.</summary>
    Achievement,

    /// <summary>A whole number as it stands (combo, DX score, health).</summary>
    Integer,
}

/// <summary>
/// Writes the ring number into a character buffer without making a string, so a number rewritten after every
/// judgement allocates nothing.
/// </summary>
public static class RingText
{
    /// <summary>The markup that makes the decimals and the percent sign 0.77 of the body's size.</summary>
    public const string SmallPart = "<size=77%>";

    /// <summary>Characters enough for any value (a double in "0.0000" with the markup).</summary>
    public const int MaxLength = 400;

    /// <summary>
    /// Writes <paramref name="value"/> as the ring shows it: with <see cref="RingNumberFormat.Achievement"/>
    /// "{int}&lt;size=77%&gt;.{decimals}%" (unchanged when the number has no "."), otherwise the whole number.
    /// Returns the number of characters written.
    /// </summary>
    public static int Write(Span<char> destination, double value, RingNumberFormat format)
    {
        if (format == RingNumberFormat.Integer)
        {
            if (!double.IsFinite(value))
                return Copy(destination, double.IsNaN(value) ? "NaN" : value > 0 ? "∞" : "-∞");
            return ((long)value).TryFormat(destination, out var n, default, CultureInfo.InvariantCulture) ? n : 0;
        }

        Span<char> number = stackalloc char[360];
        if (!value.TryFormat(number, out var length, "0.0000", CultureInfo.InvariantCulture))
            return 0;
        number = number[..length];
        var dot = number.IndexOf('.');
        if (dot < 0)
            return Copy(destination, number);
        var written = Copy(destination, number[..dot]);
        written += Copy(destination[written..], SmallPart);
        written += Copy(destination[written..], number[dot..]);
        destination[written++] = '%';
        return written;
    }

    private static int Copy(Span<char> destination, ReadOnlySpan<char> text)
    {
        text.CopyTo(destination);
        return text.Length;
    }
}
