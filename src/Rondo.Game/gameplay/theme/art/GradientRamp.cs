using System.Numerics;
using Rondo.Engine.Graphics;

namespace Rondo.Game.Gameplay.Theme.Art;

/// <summary>
/// One-row textures that the note shader looks up by the note picture's red channel: 0 is the darkest
/// shade of the note colour, 1 the lightest.
/// </summary>
public static class GradientRamp
{
    public const int Width = 256;

    /// <summary>A ramp through colour keys at positions 0..1 (linear between keys).</summary>
    public static Texture2D Create(params (float At, Color Color)[] keys)
    {
        var px = new byte[Width * 4];
        for (var i = 0; i < Width; i++)
        {
            var c = Evaluate(keys, i / (Width - 1f));
            px[i * 4] = (byte)(Math.Clamp(c.R, 0, 1) * 255 + 0.5f);
            px[i * 4 + 1] = (byte)(Math.Clamp(c.G, 0, 1) * 255 + 0.5f);
            px[i * 4 + 2] = (byte)(Math.Clamp(c.B, 0, 1) * 255 + 0.5f);
            px[i * 4 + 3] = 255;
        }
        return new Texture2D(Width, 1, px, readable: true) { Filter = FilterMode.Bilinear, Wrap = WrapMode.Clamp };
    }

    /// <summary>The usual five-key ramp of a note colour: deep shadow, shade, body, light, near white.</summary>
    public static Texture2D FromHue(Color deep, Color shade, Color body, Color light, Color highlight) =>
        Create((0f, deep), (0.3f, shade), (0.6f, body), (0.85f, light), (1f, highlight));

    public static Color Evaluate(ReadOnlySpan<(float At, Color Color)> keys, float t)
    {
        if (t <= keys[0].At) return keys[0].Color;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].At) continue;
            var (t0, c0) = keys[i - 1];
            var (t1, c1) = keys[i];
            return Color.Lerp(c0, c1, t1 > t0 ? (t - t0) / (t1 - t0) : 1f);
        }
        return keys[^1].Color;
    }

    public static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
