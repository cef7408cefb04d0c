using System.Numerics;

namespace Rondo.Engine.Graphics;

/// <summary>Draws a sprite at the object's transform, tinted by <see cref="Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    private Vector2? _size;
    private Sprite? _sprite;
    private Color _color = Color.White;
    private uint _packed = Color.White.ToPackedRgba();
    private bool _flipX, _flipY;
    // The quad of a simple sprite in world space, rebuilt only when the transform or a setting changes. Made with
    // the renderer, so that the first draw of a pooled sprite in the middle of a play allocates nothing.
    private readonly Vertex[] _quad = new Vertex[4];
    private int _quadVersion = -1;
    private Vector4 _quadUv;
    private Vector4 _parameters;

    public Sprite? Sprite { get => _sprite; set { if (_sprite != value) { _sprite = value; _quadVersion = -1; } } }

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            _packed = value.ToPackedRgba();
            _quadVersion = -1;
        }
    }

    /// <summary>
    /// A per-sprite value in the vertex data (<c>a_params</c>, <c>v_params</c> in the standard vertex stage).
    /// Unlike a property block it does not split the batch, so many sprites sharing a material can each
    /// have their own. Zero by default.
    /// </summary>
    public Vector4 InstanceParameters
    {
        get => _parameters;
        set
        {
            if (_parameters == value) return;
            _parameters = value;
            _quadVersion = -1;
        }
    }

    public bool FlipX { get => _flipX; set { _flipX = value; _quadVersion = -1; } }
    public bool FlipY { get => _flipY; set { _flipY = value; _quadVersion = -1; } }
    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>Size in world units used by sliced drawing; defaults to the sprite's own size.</summary>
    public Vector2 Size
    {
        get => _size ?? Sprite?.Size ?? Vector2.Zero;
        set
        {
            _size = value;
            _quadVersion = -1;
        }
    }

    protected internal override void Submit(SpriteBatch batch, Camera camera)
    {
        if (_sprite is not { } sprite || _color.A <= 0f) return;
        var transform = Transform;
        if (DrawMode == SpriteDrawMode.Simple)
        {
            var version = transform.Version;
            var uv = sprite.Uv; // changes when a render texture is resized
            if (version != _quadVersion || uv != _quadUv)
            {
                _quadUv = uv;
                SpriteBatch.BuildSpriteQuad(sprite, transform.LocalToWorld, _packed, sprite.Size, _flipX, _flipY, _quad, _parameters);
                _quadVersion = version;
            }
            batch.DrawQuad(sprite.Texture, Material ?? BuiltinShaders.SpriteMaterial, Block, _quad);
            return;
        }
        var world = transform.LocalToWorld;
        if (DrawMode == SpriteDrawMode.Sliced && sprite.HasBorder)
        {
            var size = Size;
            var flip = Matrix4x4.CreateScale(FlipX ? -1 : 1, FlipY ? -1 : 1, 1);
            if (FlipX || FlipY) batch.DrawSliced(sprite, flip * world, size, Color, Material, Block, _parameters);
            else batch.DrawSliced(sprite, world, size, Color, Material, Block, _parameters);
        }
        else
        {
            batch.DrawSprite(sprite, world, Color, Material, Block, DrawMode == SpriteDrawMode.Sliced ? Size : null, FlipX, FlipY, _parameters);
        }
    }
}
