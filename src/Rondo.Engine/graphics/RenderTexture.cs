/*
 * Size changes are only recorded at first; Prepare creates or reallocates the GL storage and
 * framebuffer once a device is given, so constructing and resizing need no GL context.
 */
using Rondo.Engine.Graphics.Gl;

namespace Rondo.Engine.Graphics;

/// <summary>An off-screen colour target that can then be drawn like any texture.</summary>
public sealed class RenderTexture : Texture
{
    private bool _sizeDirty = true;

    internal uint Framebuffer { get; private set; }

    public RenderTexture(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
    }

    public override bool OriginAtBottom => true;

    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        _sizeDirty = true;
    }

    internal override void Prepare(GraphicsDevice device)
    {
        // Handles made on another device mean nothing on this one, so they are forgotten rather
        // than deleted and both are built again.
        if (Device != device && Handle != 0)
        {
            Handle = 0;
            Framebuffer = 0;
            _sizeDirty = true;
        }
        if (Handle != 0 && !_sizeDirty) return;
        GlTextures.Allocate(device, this, default);
        // A resize on the same device keeps its framebuffer; only the colour storage is
        // reallocated and attached again.
        if (Framebuffer == 0) Framebuffer = GlTextures.CreateFramebuffer(device);
        GlTextures.AttachColour(device, Framebuffer, this);
        _sizeDirty = false;
    }

    public override void Dispose()
    {
        // With no live device the GL delete is skipped, and zeroing the handle keeps a second call
        // from deleting it twice.
        if (Framebuffer != 0 && Device is { IsDisposed: false } d) GlTextures.DeleteFramebuffer(d, Framebuffer);
        Framebuffer = 0;
        base.Dispose();
    }
}
