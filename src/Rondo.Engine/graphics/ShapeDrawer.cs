/*
 * Turns simple shapes into coloured triangles written straight into the batch's vertex and index
 * spans. Lines and rectangles end in Quad, while circles reserve their own fans and rings. All of
 * them use the same white texture, the current Material and no property block, which is what lets
 * the batch merge neighbours; changing Material between shapes starts a new run. Shapes must be
 * drawn between the batch's Begin and End, since Reserve throws otherwise.
 */
using System.Numerics;

namespace Rondo.Engine.Graphics;

/// <summary>
/// Untextured lines, rectangles and circles for debug overlays, drawn into a batch in the pass's
/// world space. Consecutive shapes share one draw call.
/// </summary>
public sealed class ShapeDrawer(SpriteBatch batch)
{
    public SpriteBatch Batch { get; } = batch;
    public Material Material { get; set; } = BuiltinShaders.SpriteMaterial;

    public void DrawLine(Vector2 a, Vector2 b, float width, Color color)
    {
        var d = b - a;
        var len = d.Length();
        // Coincident points have no direction, and dividing by a zero length would put NaN into
        // the vertices.
        if (len <= 0) return;
        // The normal is d turned a quarter left and scaled to half the width: from (0, 0) to (4,
        // 0) with width 2 it is (0, 1), giving corners from (0, -1) to (4, 1).
        var n = new Vector2(-d.Y, d.X) / len * (width / 2);
        Quad(a - n, b - n, b + n, a + n, color);
    }

    public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, Color color, bool closed = false)
    {
        for (var i = 0; i + 1 < points.Length; i++) DrawLine(points[i], points[i + 1], width, color);
        // Two points already have their only segment, so closing needs at least three. Segments
        // are separate quads with no join geometry at the corners.
        if (closed && points.Length > 2) DrawLine(points[^1], points[0], width, color);
    }

    public void FillRect(Vector2 min, Vector2 max, Color color) =>
        Quad(min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y), color);

    public void DrawRect(Vector2 min, Vector2 max, float width, Color color)
    {
        var h = width / 2;
        // The horizontal bars own the corners and the vertical ones fit between them, so a
        // translucent colour does not blend twice. For (0, 0) to (10, 10) with width 2, the first
        // bar spans (-1, -1) to (11, 1) and the left one (-1, 1) to (1, 9).
        FillRect(new Vector2(min.X - h, min.Y - h), new Vector2(max.X + h, min.Y + h), color);
        FillRect(new Vector2(min.X - h, max.Y - h), new Vector2(max.X + h, max.Y + h), color);
        FillRect(new Vector2(min.X - h, min.Y + h), new Vector2(min.X + h, max.Y - h), color);
        FillRect(new Vector2(max.X - h, min.Y + h), new Vector2(max.X + h, max.Y - h), color);
    }

    public void FillCircle(Vector2 center, float radius, Color color, int segments = 48)
    {
        segments = Math.Max(3, segments);
        // One centre vertex plus the rim. Fill both spans before reserving again, because growth
        // moves the batch to new arrays.
        var v = Batch.Reserve(Texture2D.White, Material, null, segments + 1, segments * 3, out var idx, out var b);
        var c = color.ToPackedRgba();
        v[0] = new Vertex(new Vector3(center, 0), new Vector2(0.5f), c);
        for (var i = 0; i < segments; i++)
        {
            var a = MathF.Tau * i / segments;
            v[i + 1] = new Vertex(new Vector3(center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, 0), new Vector2(0.5f), c);
            idx[i * 3] = b;
            idx[i * 3 + 1] = b + 1 + (uint)i;
            // The modulo closes the fan: with 3 segments the last triangle is b, b + 3, b + 1.
            idx[i * 3 + 2] = b + 1 + (uint)((i + 1) % segments);
        }
    }

    /// <summary>A ring of the given stroke width centred on the radius.</summary>
    public void DrawCircle(Vector2 center, float radius, float width, Color color, int segments = 48)
    {
        segments = Math.Max(3, segments);
        var v = Batch.Reserve(Texture2D.White, Material, null, segments * 2, segments * 6, out var idx, out var b);
        var c = color.ToPackedRgba();
        // A stroke wider than the diameter clamps the inner radius to 0 and becomes a disc: radius
        // 1 with width 4 gives 0 and 3.
        float inner = MathF.Max(0, radius - width / 2), outer = radius + width / 2;
        for (var i = 0; i < segments; i++)
        {
            var a = MathF.Tau * i / segments;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            v[i * 2] = new Vertex(new Vector3(center + dir * inner, 0), new Vector2(0.5f), c);
            v[i * 2 + 1] = new Vertex(new Vector3(center + dir * outer, 0), new Vector2(0.5f), c);
            var i0 = b + (uint)(i * 2);
            // Inner vertices are even and outer ones odd, and the last segment wraps to pair 0.
            var i1 = b + (uint)((i + 1) % segments * 2);
            idx[i * 6] = i0; idx[i * 6 + 1] = i0 + 1; idx[i * 6 + 2] = i1 + 1;
            idx[i * 6 + 3] = i0; idx[i * 6 + 4] = i1 + 1; idx[i * 6 + 5] = i1;
        }
    }

    private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        var v = Batch.Reserve(Texture2D.White, Material, null, 4, 6, out var idx, out var bv);
        var p = color.ToPackedRgba();
        var uv = new Vector2(0.5f);
        v[0] = new Vertex(new Vector3(a, 0), uv, p);
        v[1] = new Vertex(new Vector3(b, 0), uv, p);
        v[2] = new Vertex(new Vector3(c, 0), uv, p);
        v[3] = new Vertex(new Vector3(d, 0), uv, p);
        // Corners must follow the outline in order, because both triangles share the diagonal from
        // a to c.
        idx[0] = bv; idx[1] = bv + 1; idx[2] = bv + 2;
        idx[3] = bv; idx[4] = bv + 2; idx[5] = bv + 3;
    }
}
