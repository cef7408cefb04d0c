using Rondo.Engine.Graphics.Gl;
using Silk.NET.OpenGL;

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

    internal override unsafe void Prepare(GraphicsDevice device)
    {
        if (Device != device && Handle != 0)
        {
            Handle = 0;
            Framebuffer = 0;
            _sizeDirty = true;
        }
        if (Handle != 0 && !_sizeDirty) return;
        var gl = device.Gl;
        if (Handle == 0)
        {
            Handle = gl.GenTexture();
            Device = device;
            MarkSamplerDirty();
        }
        device.BindTextureForUpload(this);
        ApplySampler(gl);
        gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)Width, (uint)Height, 0,
            PixelFormat.Rgba, PixelType.UnsignedByte, null);
        if (Framebuffer == 0) Framebuffer = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, Framebuffer);
        gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0,
            TextureTarget.Texture2D, Handle, 0);
        var status = gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        device.RestoreFramebuffer();
        if (status != GLEnum.FramebufferComplete)
            throw new InvalidOperationException($"render texture {Width}×{Height} incomplete: {status}");
        _sizeDirty = false;
    }

    public override void Dispose()
    {
        if (Framebuffer != 0 && Device is { IsDisposed: false } d) d.Gl.DeleteFramebuffer(Framebuffer);
        Framebuffer = 0;
        base.Dispose();
    }
}
