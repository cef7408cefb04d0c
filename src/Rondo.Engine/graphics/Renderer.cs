namespace Rondo.Engine.Graphics;

/// <summary>
/// Something a camera draws. Renderers are drawn in ascending <see cref="SortingOrder"/>; equal orders keep
/// the order in which the renderers were enabled. Subclasses that override <c>OnEnable</c>/<c>OnDisable</c>
/// must call the base method, which registers the renderer with the pipeline.
/// </summary>
public abstract class Renderer : Component
{
    private MaterialPropertyBlock? _block;

    internal int RegistryIndex = -1;
    internal long Sequence;

    /// <summary>Draw order: higher is drawn later, on top.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Layer 0–31; a camera draws the layers in its <see cref="Camera.CullingMask"/>.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers are 0 to 31");
    }
    private int _layer;

    /// <summary>The shared material; null uses the renderer's built-in default.</summary>
    public Material? Material { get; set; }

    /// <summary>Whether anything is drawn (the component can stay enabled for its other work).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Copies the block's values to this renderer (later changes to the block are not seen until set again).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block is null || block.IsEmpty)
        {
            _block?.Clear();
            return;
        }
        _block ??= new MaterialPropertyBlock();
        _block.Clear();
        _block.CopyFrom(block);
    }

    /// <summary>Copies this renderer's values into <paramref name="destination"/> (cleared first).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        destination.Clear();
        if (_block is not null) destination.CopyFrom(_block);
    }

    /// <summary>This renderer's own property values, to change in place (no copy, no allocation after the first use).</summary>
    public MaterialPropertyBlock Properties => _block ??= new MaterialPropertyBlock();

    /// <summary>True when the renderer has per-renderer values.</summary>
    public bool HasPropertyBlock => _block is { IsEmpty: false };

    /// <summary>The values to draw with: this renderer's own, or null when it has none.</summary>
    protected internal MaterialPropertyBlock? Block => _block is { IsEmpty: false } ? _block : null;

    protected override void OnEnable() => RenderRegistry.For(GameObject.World).Add(this);

    protected override void OnDisable() => RenderRegistry.For(GameObject.World).Remove(this);

    /// <summary>Adds this renderer's geometry to the camera's pass.</summary>
    protected internal abstract void Submit(SpriteBatch batch, Camera camera);
}
