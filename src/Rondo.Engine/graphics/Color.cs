/*
 * Holds a colour as four floats and converts it to and from vectors, packed vertex colours, bytes
 * and hex text. Arithmetic leaves channels unclamped, so values above 1 survive until ToPackedRgba
 * limits them to 0..1.
 */
using System.Globalization;
using System.Numerics;

namespace Rondo.Engine.Graphics;

/// <summary>A straight-alpha colour with float channels, usually in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f, 1);

    /// <summary>This colour with another alpha.</summary>
    public Color WithAlpha(float a) => new(R, G, B, a);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// t is not clamped: values outside 0..1 extrapolate past a or b.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Eight-bit channels packed as R, G, B, A bytes in memory order (the vertex colour format).</summary>
    public uint ToPackedRgba()
    {
        // Adding 0.5 before the cast rounds to nearest: 0.5 becomes 128, not 127.
        static uint Q(float v) => (uint)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
        return Q(R) | (Q(G) << 8) | (Q(B) << 16) | (Q(A) << 24);
    }

    /// <summary>
    /// R is in the lowest byte, as ToPackedRgba writes it; packing the result again gives the same
    /// p.
    /// </summary>
    public static Color FromPackedRgba(uint p) =>
        new((p & 0xFF) / 255f, ((p >> 8) & 0xFF) / 255f, ((p >> 16) & 0xFF) / 255f, (p >> 24) / 255f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RGB", "#RGBA", "#RRGGBB" or "#RRGGBBAA" (the leading '#' is optional).</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        // A failed parse leaves this default, whose alpha is 0 because default skips the
        // constructor's A = 1.
        color = default;
        if (text.Length > 0 && text[0] == '#') text = text[1..];
        if (text.Length is 3 or 4)
        {
            Span<char> wide = stackalloc char[text.Length * 2];
            // Each digit is doubled and the long form parsed: "#F80" becomes "FF8800", giving
            // bytes 255, 136, 0 and alpha 255.
            for (var i = 0; i < text.Length; i++) wide[2 * i] = wide[2 * i + 1] = text[i];
            return TryParseHex(wide, out color);
        }
        if (text.Length is not (6 or 8)) return false;
        if (!uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits carry no alpha, so they move up a byte and opaque alpha fills the low one.
        // Here R is the highest byte, the reverse of the packed vertex format.
        if (text.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}
