using System.Drawing;
using System.Numerics;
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
        var r = radius * Supersample;
        var size = (int)MathF.Ceiling(r * 2 + 2);
        var px = Render(size, (x, y) => Coverage(Vector2.Distance(new Vector2(x, y), new Vector2(size / 2f)) - r, stroke * Supersample));
        s = new Sprite(Texture(px, size), new RectangleF(0, 0, size, size), new Vector2(0.5f), Supersample) { Name = $"circle-{radius}-{stroke}" };
        Circles[(radius, stroke)] = s;
        return s;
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
