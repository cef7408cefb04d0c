/*
 * Draws a UI element's rectangle as a single quad or a nine-slice. Draw works out the faded colour
 * and pixel matrix, then picks a path: plain colour, sliced sprite or ordinary sprite quad. Both
 * quad paths pass through Fill, which trims them for the filled types. Properties are read on each
 * Draw, so changes show at the next one.
 */
using System.Numerics;
using Rondo.Engine.Graphics;

namespace Rondo.Engine.UI;

/// <summary>A picture over the element's rectangle: a sprite (whole, nine-sliced or partly filled) or, without one, a plain colour.</summary>
public sealed class Image : Graphic
{
    /// <summary>
    /// Stays within 0 to 1; the setter turns NaN and either infinity into 0.
    /// </summary>
    private float _fill = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    /// <summary>Fraction shown by the filled types, 0 to 1.</summary>
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f); }

    /// <summary>Keeps the sprite's proportions inside the rectangle (simple type only).</summary>
    public bool PreserveAspect { get; set; }

    internal override void Draw(in UIDrawContext context, float alpha)
    {
        var color = Color.WithAlpha(Color.A * alpha);
        if (color.A <= 0f) return;
        var rect = RectTransform;
        var m = context.PixelMatrix(rect);
        var (min, max) = rect.Rect;
        var size = max - min;
        if (size.X <= 0 || size.Y <= 0) return;
        var material = Material ?? BuiltinShaders.SpriteMaterial;
        var batch = context.Batch;
        if (Sprite is not { } sprite)
        {
            var (lo, hi, uv) = Fill(min, max, new Vector4(0, 0, 1, 1));
            batch.DrawQuad(Texture2D.White, material, null, m, lo, hi, uv, color);
            return;
        }
        // A sliced sprite without borders falls through to the stretched quad below.
        if (Type == ImageType.Sliced && sprite.HasBorder)
        {
            // Moves the origin to the sprite's pivot: min (-50, -20), size (100, 40) and pivot
            // (0.5, 0.5) give (0, 0).
            var origin = Matrix4x4.CreateTranslation(new Vector3(min + sprite.Pivot * size, 0)) * m;
            batch.DrawSliced(sprite, origin, size, color, material);
            return;
        }
        if (PreserveAspect && Type == ImageType.Simple)
        {
            var aspect = sprite.Rect.Width / Math.Max(1f, sprite.Rect.Height);
            // A 200 by 100 rectangle with aspect 1 gives 100 by 100, centred by moving min.X 50
            // right.
            var fitted = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
            min += (size - fitted) / 2;
            max = min + fitted;
        }
        var (a, b, uvs) = Fill(min, max, sprite.Uv);
        batch.DrawQuad(sprite.Texture, material, null, m, a, b, uvs, color);
    }

    private (Vector2 Min, Vector2 Max, Vector4 Uv) Fill(Vector2 min, Vector2 max, Vector4 uv)
    {
        switch (Type)
        {
            case ImageType.FilledHorizontal:
                max.X = min.X + (max.X - min.X) * _fill;
                // Cutting the UVs by the same fraction crops the picture instead of squashing it:
                // 0.2 to 0.6 at fill 0.25 ends at 0.3.
                uv.Z = uv.X + (uv.Z - uv.X) * _fill;
                break;
            case ImageType.FilledVertical:
                max.Y = min.Y + (max.Y - min.Y) * _fill;
                uv.W = uv.Y + (uv.W - uv.Y) * _fill;
                break;
        }
        return (min, max, uv);
    }
}
