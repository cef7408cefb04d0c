using Rondo.Engine.Graphics.Gl;

namespace Rondo.Engine.Graphics;

/// <summary>A GPU image. Its GL object is created when first drawn, so textures exist in headless runs.</summary>
public abstract class Texture : IDisposable
{
    private FilterMode _filter = FilterMode.Bilinear;
    private WrapMode _wrap = WrapMode.Clamp;
    private bool _samplerDirty = true;

    public int Width { get; protected set; }
    public int Height { get; protected set; }

    /// <summary>True when row 0 of the texture is the bottom of the picture (render targets).</summary>
    public virtual bool OriginAtBottom => false;

    public FilterMode Filter
    {
        get => _filter;
        set { if (_filter != value) { _filter = value; _samplerDirty = true; } }
    }

    public WrapMode Wrap
    {
        get => _wrap;
        set { if (_wrap != value) { _wrap = value; _samplerDirty = true; } }
    }

    internal uint Handle { get; set; }
    internal GraphicsDevice? Device { get; set; }
    public bool IsDisposed { get; private set; }

    /// <summary>Creates or refreshes the GL object; called with the texture bound is not required.</summary>
    internal abstract void Prepare(GraphicsDevice device);

    internal bool SamplerDirty => _samplerDirty;

    internal void SamplerApplied() => _samplerDirty = false;

    internal void MarkSamplerDirty() => _samplerDirty = true;

    public virtual void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (Handle != 0 && Device is { IsDisposed: false } d) d.DeleteTexture(this);
        Handle = 0;
        Device = null;
        GC.SuppressFinalize(this);
    }
}
