using System.Drawing;
using System.Numerics;

namespace Rondo.Engine.Graphics;

/// <summary>
/// A region of a texture with a pivot, a pixels-per-unit scale and optional nine-slice borders.
/// <see cref="Rect"/> is in texture pixels with the origin at the picture's top-left.
/// </summary>
public sealed class Sprite
{
    public Texture Texture { get; }
    public RectangleF Rect { get; }
    /// <summary>Normalised pivot: (0, 0) bottom-left, (0.5, 0.5) centre.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }
    public string Name { get; set; } = "";

    public Sprite(Texture texture, RectangleF rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(pixelsPerUnit, 0f);
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    /// <summary>The whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit = 100f, Vector4 border = default) =>
        new(texture, new RectangleF(0, 0, texture.Width, texture.Height), new Vector2(0.5f), pixelsPerUnit, border);

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public bool HasBorder => Border != Vector4.Zero;

    private Vector4 _uv;
    private int _uvWidth, _uvHeight;

    /// <summary>UVs as (u at left, v at bottom, u at right, v at top).</summary>
    public Vector4 Uv
    {
        get
        {
            // Cached per texture size (render textures can be resized).
            if (_uvWidth == Texture.Width && _uvHeight == Texture.Height) return _uv;
            _uv = ComputeUv();
            _uvWidth = Texture.Width;
            _uvHeight = Texture.Height;
            return _uv;
        }
    }

    private Vector4 ComputeUv()
    {
        {
            float w = Texture.Width, h = Texture.Height;
            var u0 = Rect.Left / w;
            var u1 = Rect.Right / w;
            var vTop = Rect.Top / h;
            var vBottom = Rect.Bottom / h;
            return Texture.OriginAtBottom ? new Vector4(u0, 1 - vBottom, u1, 1 - vTop) : new Vector4(u0, vBottom, u1, vTop);
        }
    }
}
