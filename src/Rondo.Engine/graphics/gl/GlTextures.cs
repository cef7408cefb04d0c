using Silk.NET.OpenGL;

namespace Rondo.Engine.Graphics.Gl;

/// <summary>The GL side of textures: creating, sizing and filling their GL objects, their sampling and render targets.</summary>
internal static unsafe class GlTextures
{
    /// <summary>
    /// Creates the texture's GL object when it has none and gives it the texture's size, filled from
    /// <paramref name="pixels"/> (rows top to bottom, in <paramref name="format"/>), or left undefined when that
    /// is empty (render targets).
    /// </summary>
    public static void Allocate(GraphicsDevice device, Texture texture, ReadOnlySpan<byte> pixels, TextureFormat format = TextureFormat.Rgba8)
    {
        var gl = device.Gl;
        var created = texture.Handle == 0;
        if (created)
        {
            texture.Handle = gl.GenTexture();
            texture.Device = device;
            texture.MarkSamplerDirty();
        }
        device.BindTextureForUpload(texture);
        ApplySampler(gl, texture);
        if (created && format == TextureFormat.Alpha8)
        {
            // One red channel on the GPU, read by shaders as white with that alpha.
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureSwizzleR, (int)GLEnum.One);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureSwizzleG, (int)GLEnum.One);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureSwizzleB, (int)GLEnum.One);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureSwizzleA, (int)GLEnum.Red);
        }
        var (inner, layout) = Layout(format);
        fixed (byte* p = pixels)
            gl.TexImage2D(TextureTarget.Texture2D, 0, inner, (uint)texture.Width, (uint)texture.Height, 0,
                layout, PixelType.UnsignedByte, p);
    }

    private static (InternalFormat Inner, PixelFormat Layout) Layout(TextureFormat format) => format == TextureFormat.Alpha8
        ? (InternalFormat.R8, PixelFormat.Red)
        : (InternalFormat.Rgba8, PixelFormat.Rgba);

    /// <summary>
    /// Replaces a <paramref name="w"/>×<paramref name="h"/> rectangle at (<paramref name="x"/>, <paramref name="y"/>)
    /// with pixels read from <paramref name="source"/>, whose rows are <paramref name="rowLength"/> pixels apart.
    /// </summary>
    public static void UploadRegion(GraphicsDevice device, Texture texture, int x, int y, int w, int h, ReadOnlySpan<byte> source, int rowLength,
        TextureFormat format = TextureFormat.Rgba8)
    {
        var gl = device.Gl;
        device.BindTextureForUpload(texture);
        if (rowLength != w) gl.PixelStore(PixelStoreParameter.UnpackRowLength, rowLength);
        fixed (byte* p = source)
            gl.TexSubImage2D(TextureTarget.Texture2D, 0, x, y, (uint)w, (uint)h, Layout(format).Layout, PixelType.UnsignedByte, p);
        if (rowLength != w) gl.PixelStore(PixelStoreParameter.UnpackRowLength, 0);
    }

    /// <summary>Sends the texture's filter and wrap modes to the bound texture when they changed.</summary>
    public static void ApplySampler(GL gl, Texture texture)
    {
        if (!texture.SamplerDirty) return;
        texture.SamplerApplied();
        var filter = texture.Filter == FilterMode.Point ? (int)TextureMinFilter.Nearest : (int)TextureMinFilter.Linear;
        var wrap = texture.Wrap == WrapMode.Repeat ? (int)TextureWrapMode.Repeat : (int)TextureWrapMode.ClampToEdge;
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, filter);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, filter);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, wrap);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, wrap);
    }

    public static uint CreateFramebuffer(GraphicsDevice device) => device.Gl.GenFramebuffer();

    /// <summary>Makes <paramref name="target"/> the colour attachment of <paramref name="framebuffer"/>; throws when the driver refuses it.</summary>
    public static void AttachColour(GraphicsDevice device, uint framebuffer, RenderTexture target)
    {
        var gl = device.Gl;
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
        gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0,
            TextureTarget.Texture2D, target.Handle, 0);
        var status = gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        device.RestoreFramebuffer();
        if (status != GLEnum.FramebufferComplete)
            throw new InvalidOperationException($"render texture {target.Width}×{target.Height} incomplete: {status}");
    }

    public static void DeleteFramebuffer(GraphicsDevice device, uint framebuffer) => device.Gl.DeleteFramebuffer(framebuffer);
}
