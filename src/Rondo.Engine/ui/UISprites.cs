using System.Drawing;
using System.Numerics;
using System.Runtime.InteropServices;
using Rondo.Engine.Graphics;

namespace Rondo.Engine.UI;

/// <summary>
/// The shapes the default widgets are drawn with, rendered in code once and cached: rounded rectangles
/// (nine-sliced, so one serves every size), circles and rings. They are drawn at twice their size in canvas
/// units, so edges stay smooth at interface scales up to 2.
/// </summary>
public static class UISprites
{
    private const float Supersample = 2f;
    private static readonly Dictionary<(int Radius, int Stroke), Sprite> Rounded = [];
    private static readonly Dictionary<(int Radius, int Stroke), Sprite> Circles = [];

    /// <summary>A white rounded rectangle with corner radius <paramref name="radius"/> canvas units; a stroke above 0 draws only the outline.</summary>
    public static Sprite RoundedRect(int radius, int stroke = 0)
    {
        radius = Math.Max(1, radius);
        if (Rounded.TryGetValue((radius, stroke), out var s)) return s;
        var r = radius * Supersample;
        var size = (int)MathF.Ceiling(r * 2 + 2);
        var px = Render(size, (x, y) =>
        {
            // Distance to the rounded box whose corners are circles of radius r.
            var c = new Vector2(size / 2f);
            var q = Vector2.Abs(new Vector2(x, y) - c) - (c - new Vector2(r + 1));
            var outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
            return Coverage(outside, stroke * Supersample);
        });
        var border = new Vector4(r + 1);
        s = new Sprite(Texture(px, size), new RectangleF(0, 0, size, size), new Vector2(0.5f), Supersample, border) { Name = $"rounded-{radius}-{stroke}" };
        Rounded[(radius, stroke)] = s;
        return s;
    }

    /// <summary>A white disc of radius <paramref name="radius"/> canvas units, or a ring when <paramref name="stroke"/> is above 0.</summary>
    public static Sprite Circle(int radius, int stroke = 0)
    {
        radius = Math.Max(1, radius);
        if (Circles.TryGetValue((radius, stroke), out var s)) return s;
        var px = CirclePixels(radius, stroke, out var size);
        s = new Sprite(Texture(px, size), new RectangleF(0, 0, size, size), new Vector2(0.5f), Supersample) { Name = $"circle-{radius}-{stroke}" };
        Circles[(radius, stroke)] = s;
        return s;
    }

    /// <summary>
    /// The circle's pixels. Only those near its edge are worked out: farther out every pixel is clear, farther in
    /// every pixel is what the edge's formula gives there (opaque in a disc, clear inside a ring), so a large ring
    /// (the home screen's is 1282 pixels wide) costs its outline, not its area.
    /// </summary>
    internal static byte[] CirclePixels(int radius, int stroke, out int size)
    {
        radius = Math.Max(1, radius);
        var r = radius * Supersample;
        var band = stroke * Supersample;
        var side = size = (int)MathF.Ceiling(r * 2 + 2);
        var centre = new Vector2(side / 2f);
        // A pixel of margin past where the formula reaches 0 or 1, so that no pixel it would shade is filled.
        var outer = (r + 1.5f) * (r + 1.5f);
        var innerRadius = stroke > 0 ? r - band - 1.5f : r - 1.5f;
        var inner = innerRadius > 0 ? innerRadius * innerRadius : -1f;
        var insideAlpha = stroke > 0 ? (byte)0 : (byte)255;
        var px = new byte[side * side * 4];
        // White everywhere, clear: the alpha of the pixels that are not is set below.
        MemoryMarshal.Cast<byte, uint>(px.AsSpan()).Fill(BitConverter.IsLittleEndian ? 0x00FFFFFFu : 0xFFFFFF00u);
        for (var y = 0; y < side; y++)
        {
            var dy = y + 0.5f - centre.Y;
            var rest = outer - dy * dy;
            if (rest <= 0)
                continue;
            // The columns that can be inside the outer bound (with a column to spare each side), and of those the
            // ones surely inside the inner bound.
            var reach = MathF.Sqrt(rest);
            var from = Math.Max(0, (int)MathF.Floor(centre.X - reach) - 1);
            var to = Math.Min(side, (int)MathF.Ceiling(centre.X + reach) + 1);
            var insideRest = inner - dy * dy;
            int insideFrom = to, insideTo = to;
            if (insideRest > 4)
            {
                var insideReach = MathF.Sqrt(insideRest) - 1;
                insideFrom = Math.Max(from, (int)MathF.Ceiling(centre.X - insideReach));
                insideTo = Math.Min(to, (int)MathF.Floor(centre.X + insideReach));
                if (insideTo <= insideFrom)
                    insideFrom = insideTo = to;
            }
            var row = y * side * 4;
            for (var x = from; x < to; x++)
            {
                if (x == insideFrom)
                {
                    if (insideAlpha != 0)
                        for (var k = insideFrom; k < insideTo; k++)
                            px[row + k * 4 + 3] = insideAlpha;
                    x = insideTo - 1;
                    continue;
                }
                var dx = x + 0.5f - centre.X;
                var squared = dx * dx + dy * dy;
                if (squared >= outer)
                    continue;
                px[row + x * 4 + 3] = squared <= inner
                    ? insideAlpha
                    : (byte)(Coverage(Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre) - r, band) * 255f + 0.5f);
            }
        }
        return px;
    }

    // Signed distance (negative inside) to alpha, one pixel of anti-aliasing.
    private static float Coverage(float distance, float stroke)
    {
        var a = Math.Clamp(0.5f - distance, 0f, 1f);
        if (stroke > 0) a *= Math.Clamp(distance + stroke + 0.5f, 0f, 1f);
        return a;
    }

    private static byte[] Render(int size, Func<float, float, float> alpha)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(alpha(x + 0.5f, y + 0.5f) * 255f + 0.5f);
            }
        return px;
    }

    private static Texture2D Texture(byte[] px, int size) => new(size, size, px) { Filter = FilterMode.Bilinear };
}
