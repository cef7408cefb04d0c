using System.Numerics;

namespace Rondo.Engine.Graphics;

/// <summary>
/// The 4×4 grid of a sliced sprite: corners keep their size, edges stretch along one axis and the centre
/// along both. When the target is smaller than the two borders of an axis, both borders shrink in
/// proportion so they meet without overlapping.
/// </summary>
public static class NineSlice
{
    /// <summary>
    /// Fills the grid lines. <paramref name="xs"/>/<paramref name="ys"/> are local positions (left to right,
    /// bottom to top), <paramref name="us"/>/<paramref name="vs"/> the matching texture coordinates.
    /// </summary>
    public static void Compute(Sprite sprite, Vector2 size, Span<float> xs, Span<float> ys, Span<float> us, Span<float> vs) =>
        Compute(size, sprite.Pivot, sprite.Border / sprite.PixelsPerUnit, sprite.Uv,
            new Vector2(sprite.Texture.Width, sprite.Texture.Height), sprite.Border, xs, ys, us, vs);

    /// <param name="borderUnits">Borders in world units: left, bottom, right, top.</param>
    /// <param name="uv">(u left, v bottom, u right, v top) of the whole sprite.</param>
    /// <param name="textureSize">Texture size in pixels.</param>
    /// <param name="borderPixels">Borders in pixels: left, bottom, right, top.</param>
    public static void Compute(Vector2 size, Vector2 pivot, Vector4 borderUnits, Vector4 uv, Vector2 textureSize,
        Vector4 borderPixels, Span<float> xs, Span<float> ys, Span<float> us, Span<float> vs)
    {
        var w = MathF.Abs(size.X);
        var h = MathF.Abs(size.Y);
        var kx = Shrink(w, borderUnits.X + borderUnits.Z);
        var ky = Shrink(h, borderUnits.Y + borderUnits.W);

        xs[0] = -pivot.X * w;
        xs[3] = xs[0] + w;
        xs[1] = xs[0] + borderUnits.X * kx;
        xs[2] = xs[3] - borderUnits.Z * kx;
        ys[0] = -pivot.Y * h;
        ys[3] = ys[0] + h;
        ys[1] = ys[0] + borderUnits.Y * ky;
        ys[2] = ys[3] - borderUnits.W * ky;

        // Shrunk borders also sample less of the texture, so the corners stay undistorted.
        var du = (uv.Z - uv.X) >= 0 ? 1f / textureSize.X : -1f / textureSize.X;
        var dv = (uv.W - uv.Y) >= 0 ? 1f / textureSize.Y : -1f / textureSize.Y;
        us[0] = uv.X;
        us[3] = uv.Z;
        us[1] = uv.X + borderPixels.X * kx * du;
        us[2] = uv.Z - borderPixels.Z * kx * du;
        vs[0] = uv.Y;
        vs[3] = uv.W;
        vs[1] = uv.Y + borderPixels.Y * ky * dv;
        vs[2] = uv.W - borderPixels.W * ky * dv;
    }

    private static float Shrink(float length, float borders) => borders > length && borders > 0 ? length / borders : 1f;
}
