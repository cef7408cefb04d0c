using Rondo.Engine.Graphics.Gl;
using Rondo.Engine.Graphics.Images;

namespace Rondo.Engine.Graphics;

/// <summary>
/// A texture made from PNG/JPEG bytes or from raw pixels (rows top to bottom), RGBA8 unless made
/// <see cref="TextureFormat.Alpha8"/>. Until it is uploaded (and afterwards when <see cref="IsReadable"/>), the
/// pixels are kept on the CPU; after that only the GPU holds them.
/// </summary>
public sealed class Texture2D : Texture
{
    private byte[]? _pixels;
    // Or the pixels in native memory (a painted picture), freed once uploaded unless the texture is readable.
    private PixelBuffer? _buffer;
    private bool _needsUpload = true;
    // Region changed since the last upload (exclusive max), sent when the texture is next bound.
    private int _dirtyMinX = int.MaxValue, _dirtyMinY = int.MaxValue, _dirtyMaxX, _dirtyMaxY;

    /// <summary>
    /// Keeps a CPU copy after upload so <see cref="GetPixels"/> works, changes can be made with no GL context
    /// current, and the texture can be drawn by another graphics device later.
    /// </summary>
    public bool IsReadable { get; }

    public TextureFormat Format { get; }

    /// <summary>Bytes a pixel takes in <see cref="Format"/>.</summary>
    public int BytesPerPixel => Format == TextureFormat.Alpha8 ? 1 : 4;

    /// <summary>True while the pixels are kept on the CPU (not uploaded yet, or readable).</summary>
    public bool HasCpuPixels => _pixels is not null || _buffer is not null;

    // The CPU copy, wherever it is kept; empty when there is none.
    private Span<byte> CpuPixels => _buffer is { } buffer ? buffer.Span : _pixels;

    public Texture2D(int width, int height, ReadOnlySpan<byte> rgba = default, bool readable = false)
        : this(width, height, TextureFormat.Rgba8, rgba, readable)
    {
    }

    /// <summary>A texture of <paramref name="format"/>, transparent or copied from <paramref name="pixels"/>.</summary>
    public Texture2D(int width, int height, TextureFormat format, ReadOnlySpan<byte> pixels = default, bool readable = false)
        : this(width, height, format, readable, pixels.IsEmpty ? null : pixels.ToArray())
    {
    }

    private Texture2D(int width, int height, TextureFormat format, bool readable, byte[]? pixels)
        : this(width, height, format, readable)
    {
        var size = width * height * BytesPerPixel;
        if (pixels is not null && pixels.Length != size)
            throw new ArgumentException($"expected {size} bytes of {format}, got {pixels.Length}", nameof(pixels));
        _pixels = pixels ?? new byte[size];
    }

    private Texture2D(int width, int height, TextureFormat format, bool readable, PixelBuffer buffer)
        : this(width, height, format, readable)
    {
        var size = width * height * BytesPerPixel;
        if (buffer.Length != size)
            throw new ArgumentException($"expected {size} bytes of {format}, got {buffer.Length}", nameof(buffer));
        _buffer = buffer;
    }

    private Texture2D(int width, int height, TextureFormat format, bool readable)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Format = format;
        IsReadable = readable;
    }

    /// <summary>
    /// A texture that keeps <paramref name="pixels"/> itself instead of a copy (the caller must not change or
    /// reuse the array): a large painted picture is then held once, not twice, until it is uploaded.
    /// </summary>
    public static Texture2D FromOwnedPixels(int width, int height, byte[] pixels, TextureFormat format = TextureFormat.Rgba8, bool readable = false)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        return new Texture2D(width, height, format, readable, pixels);
    }

    /// <summary>
    /// A texture that keeps <paramref name="pixels"/> (owned from here on; w·h·<see cref="BytesPerPixel"/> bytes) and frees
    /// them once it is uploaded, unless <paramref name="readable"/>, or when it is disposed.
    /// </summary>
    public static Texture2D FromPixelBuffer(int width, int height, PixelBuffer pixels, TextureFormat format = TextureFormat.Rgba8, bool readable = false)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        return new Texture2D(width, height, format, readable, pixels);
    }

    /// <summary>Decodes PNG or JPEG bytes; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static Texture2D FromImage(ReadOnlySpan<byte> encoded, bool readable = false)
    {
        if (TryFromImage(encoded, out var texture, out var error, readable)) return texture!;
        throw new InvalidDataException(error);
    }

    /// <summary>Decodes PNG or JPEG bytes; an undecodable picture is an expected failure here (user covers).</summary>
    public static bool TryFromImage(ReadOnlySpan<byte> encoded, out Texture2D? texture, out string? error, bool readable = false)
    {
        texture = null;
        if (!ImageDecoder.TryDecode(encoded, out var image, out error)) return false;
        texture = new Texture2D(image.Width, image.Height, TextureFormat.Rgba8, readable, image.Rgba);
        return true;
    }

    private static Texture2D? _white;

    /// <summary>A 1×1 opaque white texture (untextured shapes and fallbacks).</summary>
    public static Texture2D White => _white is { IsDisposed: false } w ? w : _white = new Texture2D(1, 1, [255, 255, 255, 255], readable: true);

    /// <summary>
    /// Overwrites a rectangle of pixels (rows top to bottom, <paramref name="pixels"/> holds w·h·<see cref="BytesPerPixel"/>
    /// bytes in <see cref="Format"/>). A texture with a CPU copy (readable, or not yet uploaded) sends the change when
    /// it is next drawn, so this may be called with no GL context current; one without sends it at once.
    /// </summary>
    public void SetPixels(int x, int y, int w, int h, ReadOnlySpan<byte> pixels)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || x + w > Width || y + h > Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"region {x},{y} {w}×{h} outside {Width}×{Height}");
        var bpp = BytesPerPixel;
        if (pixels.Length != w * h * bpp)
            throw new ArgumentException($"expected {w * h * bpp} bytes, got {pixels.Length}", nameof(pixels));
        if (w == 0 || h == 0) return;
        if (HasCpuPixels)
        {
            var cpu = CpuPixels;
            for (var row = 0; row < h; row++)
                pixels.Slice(row * w * bpp, w * bpp).CopyTo(cpu[(((y + row) * Width + x) * bpp)..]);
        }
        if (Handle == 0 || _needsUpload) return;
        if (HasCpuPixels)
        {
            _dirtyMinX = Math.Min(_dirtyMinX, x);
            _dirtyMinY = Math.Min(_dirtyMinY, y);
            _dirtyMaxX = Math.Max(_dirtyMaxX, x + w);
            _dirtyMaxY = Math.Max(_dirtyMaxY, y + h);
        }
        else if (Device is { IsDisposed: false } d)
        {
            GlTextures.UploadRegion(d, this, x, y, w, h, pixels, w, Format);
        }
    }

    /// <summary>A copy of the pixels (in <see cref="Format"/>), or null when the texture was uploaded without <see cref="IsReadable"/>.</summary>
    public byte[]? GetPixels() => HasCpuPixels ? CpuPixels.ToArray() : null;

    internal override void Prepare(GraphicsDevice device)
    {
        if (Device != device && Handle != 0)
        {
            // The context this texture lived in is gone: upload again if the pixels are still here.
            if (!HasCpuPixels) throw new InvalidOperationException("texture belongs to a disposed graphics device");
            Handle = 0;
            _needsUpload = true;
        }
        if (Handle != 0 && !_needsUpload)
        {
            if (_dirtyMaxX > _dirtyMinX && HasCpuPixels) UploadDirty(device);
            return;
        }
        GlTextures.Allocate(device, this, CpuPixels, Format);
        _needsUpload = false;
        ClearDirty();
        if (!IsReadable) ReleaseCpuPixels();
    }

    public override void Dispose()
    {
        base.Dispose();
        // Native pixels are freed now; an array is left to the collector (a readable texture's copy stays readable).
        _buffer?.Dispose();
        _buffer = null;
    }

    private void ReleaseCpuPixels()
    {
        _pixels = null;
        _buffer?.Dispose();
        _buffer = null;
    }

    private void UploadDirty(GraphicsDevice device)
    {
        var first = (_dirtyMinY * Width + _dirtyMinX) * BytesPerPixel;
        GlTextures.UploadRegion(device, this, _dirtyMinX, _dirtyMinY, _dirtyMaxX - _dirtyMinX, _dirtyMaxY - _dirtyMinY,
            CpuPixels[first..], Width, Format);
        ClearDirty();
    }

    private void ClearDirty()
    {
        _dirtyMinX = _dirtyMinY = int.MaxValue;
        _dirtyMaxX = _dirtyMaxY = 0;
    }
}
