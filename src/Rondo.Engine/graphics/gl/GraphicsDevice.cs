using Silk.NET.OpenGL;

namespace Rondo.Engine.Graphics.Gl;

/// <summary>
/// The GL 3.3 core context the engine draws with, plus a small cache of bound state so that the sprite
/// batch does not repeat binds. There is at most one device; headless runs have none
/// (<see cref="Current"/> is null) and every renderer still builds its batches, it just issues no GL calls.
/// </summary>
public sealed unsafe class GraphicsDevice : IDisposable
{
    private readonly uint[] _boundTextures = new uint[16];
    private uint _program;
    private BlendMode? _blend;
    private uint _framebuffer;
    private int _defaultWidth = 1;
    private int _defaultHeight = 1;
    private bool _scissor;

    /// <summary>The device in use, or null when running without graphics.</summary>
    public static GraphicsDevice? Current { get; private set; }

    /// <summary>The raw GL bindings, for drawing the engine does not cover.</summary>
    public GL Gl { get; }

    public string RendererName { get; }
    public string VersionText { get; }
    public bool IsDisposed { get; private set; }

    /// <summary>Draw calls issued since <see cref="ResetFrameStats"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Size of the current render target in pixels.</summary>
    public int TargetWidth { get; private set; } = 1;
    public int TargetHeight { get; private set; } = 1;
    public RenderTexture? Target { get; private set; }

    private GraphicsDevice(GL gl)
    {
        Gl = gl;
        RendererName = gl.GetStringS(StringName.Renderer) ?? "unknown";
        VersionText = gl.GetStringS(StringName.Version) ?? "unknown";
        gl.Disable(EnableCap.DepthTest);
        gl.Disable(EnableCap.CullFace);
        gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
    }

    /// <summary>Loads GL through the window system's procedure-address function and makes this the current device.</summary>
    public static GraphicsDevice Create(Func<string, nint> getProcAddress)
    {
        var gl = GL.GetApi(getProcAddress);
        var device = new GraphicsDevice(gl);
        Current = device;
        return device;
    }

    /// <summary>Size of the window's drawable, used when the target is the screen.</summary>
    public void SetScreenSize(int width, int height)
    {
        _defaultWidth = Math.Max(1, width);
        _defaultHeight = Math.Max(1, height);
        if (Target is null) SetRenderTarget(null);
    }

    /// <summary>Directs drawing to a render texture, or to the screen with null, and sets the viewport to it.</summary>
    public void SetRenderTarget(RenderTexture? target)
    {
        if (target is not null) target.Prepare(this);
        var fbo = target?.Framebuffer ?? 0;
        if (fbo != _framebuffer)
        {
            Gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo);
            _framebuffer = fbo;
        }
        Target = target;
        TargetWidth = target?.Width ?? _defaultWidth;
        TargetHeight = target?.Height ?? _defaultHeight;
        Gl.Viewport(0, 0, (uint)TargetWidth, (uint)TargetHeight);
    }

    /// <summary>Restricts drawing to a part of the target (pixels from the bottom-left).</summary>
    public void SetViewport(int x, int y, int width, int height) => Gl.Viewport(x, y, (uint)width, (uint)height);

    /// <summary>Restricts drawing to a rectangle of the target (pixels from the bottom-left); null draws everywhere.</summary>
    public void SetScissor(int x, int y, int width, int height)
    {
        if (!_scissor) Gl.Enable(EnableCap.ScissorTest);
        _scissor = true;
        Gl.Scissor(x, y, (uint)Math.Max(0, width), (uint)Math.Max(0, height));
    }

    /// <summary>Lifts the restriction of <see cref="SetScissor"/>.</summary>
    public void ClearScissor()
    {
        if (!_scissor) return;
        _scissor = false;
        Gl.Disable(EnableCap.ScissorTest);
    }

    public void Clear(Color color)
    {
        Gl.ClearColor(color.R, color.G, color.B, color.A);
        Gl.Clear(ClearBufferMask.ColorBufferBit);
    }

    public void ResetFrameStats() => DrawCalls = 0;

    /// <summary>Reads pixels of the current target as RGBA rows from top to bottom.</summary>
    public byte[] ReadPixels(int x, int y, int width, int height)
    {
        var data = new byte[width * height * 4];
        fixed (byte* p = data)
            Gl.ReadPixels(x, y, (uint)width, (uint)height, PixelFormat.Rgba, PixelType.UnsignedByte, p);
        var rowBytes = width * 4;
        var tmp = new byte[rowBytes];
        for (var row = 0; row < height / 2; row++)
        {
            var a = data.AsSpan(row * rowBytes, rowBytes);
            var b = data.AsSpan((height - 1 - row) * rowBytes, rowBytes);
            a.CopyTo(tmp);
            b.CopyTo(a);
            tmp.CopyTo(b);
        }
        return data;
    }

    /// <summary>Reads the whole current target (see <see cref="ReadPixels(int,int,int,int)"/>).</summary>
    public byte[] ReadPixels() => ReadPixels(0, 0, TargetWidth, TargetHeight);

    internal void UseProgram(uint program)
    {
        if (_program == program) return;
        Gl.UseProgram(program);
        _program = program;
    }

    internal void BindTexture(int unit, Texture texture)
    {
        texture.Prepare(this);
        if (_boundTextures[unit] == texture.Handle && !texture.SamplerDirty) return;
        Gl.ActiveTexture(TextureUnit.Texture0 + unit);
        Gl.BindTexture(TextureTarget.Texture2D, texture.Handle);
        _boundTextures[unit] = texture.Handle;
        GlTextures.ApplySampler(Gl, texture);
    }

    // Uploads use a unit no shader samples from: a texture first uploaded while a draw's textures are being
    // bound (a second sampler) must not replace what unit 0 already holds for that draw.
    private const int UploadUnit = 15;

    internal void BindTextureForUpload(Texture texture)
    {
        Gl.ActiveTexture(TextureUnit.Texture0 + UploadUnit);
        Gl.BindTexture(TextureTarget.Texture2D, texture.Handle);
        _boundTextures[UploadUnit] = texture.Handle;
    }

    internal void DeleteTexture(Texture texture)
    {
        for (var i = 0; i < _boundTextures.Length; i++)
            if (_boundTextures[i] == texture.Handle) _boundTextures[i] = 0;
        Gl.DeleteTexture(texture.Handle);
    }

    internal void RestoreFramebuffer() => Gl.BindFramebuffer(FramebufferTarget.Framebuffer, _framebuffer);

    internal void SetBlend(BlendMode mode)
    {
        if (_blend == mode) return;
        _blend = mode;
        if (mode == BlendMode.Opaque)
        {
            Gl.Disable(EnableCap.Blend);
            return;
        }
        Gl.Enable(EnableCap.Blend);
        switch (mode)
        {
            case BlendMode.Alpha:
                Gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
                break;
            case BlendMode.Additive:
                Gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.One, BlendingFactor.Zero, BlendingFactor.One);
                break;
            case BlendMode.Premultiplied:
                Gl.BlendFuncSeparate(BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
                break;
        }
    }

    internal void CountDraw() => DrawCalls++;

    /// <summary>Describes the <see cref="Vertex"/> layout for the bound vertex array and buffer.</summary>
    internal void DescribeVertexLayout()
    {
        Gl.EnableVertexAttribArray(0);
        Gl.VertexAttribPointer(0, 3, VertexAttribPointerType.Float, false, Vertex.SizeInBytes, (void*)0);
        Gl.EnableVertexAttribArray(1);
        Gl.VertexAttribPointer(1, 2, VertexAttribPointerType.Float, false, Vertex.SizeInBytes, (void*)12);
        Gl.EnableVertexAttribArray(2);
        Gl.VertexAttribPointer(2, 4, VertexAttribPointerType.UnsignedByte, true, Vertex.SizeInBytes, (void*)20);
        Gl.EnableVertexAttribArray(3);
        Gl.VertexAttribPointer(3, 4, VertexAttribPointerType.Float, false, Vertex.SizeInBytes, (void*)24);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        if (Current == this) Current = null;
        Gl.Dispose();
    }
}
