using System.Runtime.CompilerServices;
using System.Numerics;

namespace Rondo.Game.Gameplay.Theme.Art;

/// <summary>
/// Signed distances of 2D shapes (negative inside), the building blocks of the generated art. All
/// shapes are centred on the origin unless they take points; units are whatever the caller paints in.
/// </summary>
public static class Sdf
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Circle(Vector2 p, float radius) => p.Length() - radius;

    /// <summary>A band of half-width <paramref name="halfWidth"/> around the circle of <paramref name="radius"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Ring(Vector2 p, float radius, float halfWidth) => MathF.Abs(p.Length() - radius) - halfWidth;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Box(Vector2 p, Vector2 halfSize)
    {
        var d = Vector2.Abs(p) - halfSize;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float RoundedBox(Vector2 p, Vector2 halfSize, float radius) => Box(p, halfSize - new Vector2(radius)) - radius;

    /// <summary>A capsule: the segment from <paramref name="a"/> to <paramref name="b"/> thickened by <paramref name="radius"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-12f), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    }

    /// <summary>Distance to a closed polygon (vertices in order, either winding).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-12f), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) inside = !inside;
        }
        var s = MathF.Sqrt(d);
        return inside ? -s : s;
    }

    /// <summary>The outline of a shape as a band: |d| − halfWidth.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Outline(float d, float halfWidth) => MathF.Abs(d) - halfWidth;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Union(float a, float b) => MathF.Min(a, b);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Subtract(float a, float b) => MathF.Max(a, -b);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Intersect(float a, float b) => MathF.Max(a, b);

    /// <summary>A union with a rounded seam of size <paramref name="k"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float SmoothUnion(float a, float b, float k)
    {
        var h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1 - h);
    }

    /// <summary>Anti-aliased coverage of a shape at distance <paramref name="d"/> for a pixel of size <paramref name="pixel"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fill(float d, float pixel) => Math.Clamp(0.5f - d / pixel, 0f, 1f);

    /// <summary>A soft falloff outside the shape: 1 on the edge, 0 at <paramref name="reach"/> beyond it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Glow(float d, float reach)
    {
        if (d <= 0) return 1f;
        var x = 1f - d / reach;
        return x <= 0 ? 0f : x * x;
    }

    /// <summary>Vertices of a star with <paramref name="points"/> tips, the first pointing up.</summary>
    public static Vector2[] StarVertices(int points, float outer, float inner, float rotationDegrees = 0f)
    {
        var v = new Vector2[points * 2];
        for (var i = 0; i < v.Length; i++)
        {
            var a = MathF.PI / 2 + i * MathF.PI / points + rotationDegrees * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            v[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return v;
    }

    /// <summary>Vertices of a regular polygon, the first vertex pointing up.</summary>
    public static Vector2[] RegularPolygon(int sides, float radius, float rotationDegrees = 0f)
    {
        var v = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = MathF.PI / 2 + i * 2 * MathF.PI / sides + rotationDegrees * MathF.PI / 180f;
            v[i] = new Vector2(MathF.Cos(a) * radius, MathF.Sin(a) * radius);
        }
        return v;
    }

    /// <summary>Smooth Hermite step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Cheap deterministic value noise in 0..1 (hand-drawn wobble, sparkle placement).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Hash(float x, float y)
    {
        var h = MathF.Sin(x * 127.1f + y * 311.7f) * 43758.5453f;
        return h - MathF.Floor(h);
    }

    /// <summary>Smooth 1D noise in 0..1 over a periodic domain of <paramref name="period"/> cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float PeriodicNoise(float x, int period, float seed)
    {
        var i = MathF.Floor(x);
        var f = x - i;
        var a = Hash(((i % period) + period) % period, seed);
        var b = Hash((((i + 1) % period) + period) % period, seed);
        var u = f * f * (3 - 2 * f);
        return a + (b - a) * u;
    }
}
