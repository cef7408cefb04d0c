/*
 * Converts colours between HTML-style text and four float channels. TryParseHtml looks up text
 * without a leading "#" in a fixed name table; otherwise it packs the hex digits into one integer,
 * which Nibble or Byte splits into channels. ToHexRgb goes the other way through Channel and drops
 * alpha, so a translucent colour does not survive a round trip.
 */
using System.Globalization;

namespace Rondo.Core.Library;

/// <summary>A colour with four channels from 0 to 1, as difficulty colours are given.</summary>
public readonly record struct ColorRgba(float R, float G, float B, float A)
{
    public static readonly ColorRgba Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Keys match in any letter case, but surrounding spaces are not trimmed.
    /// </summary>
    private static readonly Dictionary<string, ColorRgba> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(1, 0, 0, 1),
        ["cyan"] = new(0, 1, 1, 1),
        ["aqua"] = new(0, 1, 1, 1),
        ["blue"] = new(0, 0, 1, 1),
        ["darkblue"] = new(0, 0, 160 / 255f, 1),
        ["lightblue"] = new(173 / 255f, 216 / 255f, 230 / 255f, 1),
        ["purple"] = new(128 / 255f, 0, 128 / 255f, 1),
        ["yellow"] = new(1, 1, 0, 1),
        ["lime"] = new(0, 1, 0, 1),
        ["fuchsia"] = new(1, 0, 1, 1),
        ["magenta"] = new(1, 0, 1, 1),
        ["white"] = new(1, 1, 1, 1),
        ["silver"] = new(192 / 255f, 192 / 255f, 192 / 255f, 1),
        ["grey"] = new(128 / 255f, 128 / 255f, 128 / 255f, 1),
        ["gray"] = new(128 / 255f, 128 / 255f, 128 / 255f, 1),
        ["black"] = new(0, 0, 0, 1),
        ["orange"] = new(1, 165 / 255f, 0, 1),
        ["brown"] = new(165 / 255f, 42 / 255f, 42 / 255f, 1),
        ["maroon"] = new(128 / 255f, 0, 0, 1),
        ["green"] = new(0, 128 / 255f, 0, 1),
        ["olive"] = new(128 / 255f, 128 / 255f, 0, 1),
        ["navy"] = new(0, 0, 128 / 255f, 1),
        ["teal"] = new(0, 128 / 255f, 128 / 255f, 1),
        ["pink"] = new(1, 192 / 255f, 203 / 255f, 1),
    };

    /// <summary>"#" and six upper-case hex digits of the first three channels, each times 255 rounded.</summary>
    public string ToHexRgb() => "#" + Channel(R) + Channel(G) + Channel(B);

    /// <summary>
    /// Parses an HTML-style colour: "#" with 3, 4, 6 or 8 hex digits (RGB, RGBA, RRGGBB, RRGGBBAA),
    /// or one of the basic colour names.
    /// </summary>
    public static bool TryParseHtml(string? text, out ColorRgba color)
    {
        // Every failed parse leaves the output at all zeros, equal to Clear.
        color = default;
        if (string.IsNullOrEmpty(text))
            return false;
        if (text[0] != '#')
            return Names.TryGetValue(text, out color);

        var digits = text.AsSpan(1);
        // The length test comes first, so at most eight digits reach the parser and the value fits
        // 32 bits. AllowHexSpecifier alone rejects signs and spaces.
        if (digits.Length is not (3 or 4 or 6 or 8) || !uint.TryParse(digits, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            return false;

        if (digits.Length <= 4)
        {
            // Appends an opaque alpha digit: "#F80" becomes 0xF80F.
            if (digits.Length == 3)
                value = (value << 4) | 0xF;
            color = new(Nibble(value, 3), Nibble(value, 2), Nibble(value, 1), Nibble(value, 0));
            return true;
        }
        if (digits.Length == 6)
            value = (value << 8) | 0xFF;
        color = new(Byte(value, 3), Byte(value, 2), Byte(value, 1), Byte(value, 0));
        return true;
    }

    /// <summary>
    /// Index 0 is the lowest digit. Multiplying by 17 doubles the digit: 8 gives 136 (0x88), and F
    /// gives 255.
    /// </summary>
    private static float Nibble(uint value, int index) => ((value >> (index * 4)) & 0xF) * 17 / 255f;

    private static float Byte(uint value, int index) => ((value >> (index * 8)) & 0xFF) / 255f;

    /// <summary>
    /// Clamping keeps the result at two digits; 0.5 gives 127.5, rounded to 128, "80".
    /// </summary>
    private static string Channel(float value) =>
        ((int)Math.Round(Math.Clamp(value, 0f, 1f) * 255.0, MidpointRounding.AwayFromZero)).ToString("X2", CultureInfo.InvariantCulture);
}
