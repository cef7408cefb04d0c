using System.Runtime.InteropServices;

namespace Rondo.Engine.Graphics;

/// <summary>
/// Pixels in native memory, freed the moment they are no longer needed: a texture made from one
/// (<see cref="Texture2D.FromPixelBuffer"/>) lets it go as soon as the GPU holds the picture. A managed array of the
/// same size would stay on the large object heap until a full collection, which a play that allocates nothing never
/// brings about (the 16 MB ring picture stayed resident through every play).
/// </summary>
public sealed unsafe class PixelBuffer : IDisposable
{
    private byte* _data;

    /// <summary><paramref name="length"/> bytes, zeroed.</summary>
    public PixelBuffer(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        _data = (byte*)NativeMemory.AllocZeroed((nuint)Math.Max(1, length));
    }

    ~PixelBuffer() => Free();

    public int Length { get; }

    public bool IsDisposed => _data == null;

    /// <summary>The bytes; only while not disposed.</summary>
    public Span<byte> Span
    {
        get
        {
            ObjectDisposedException.ThrowIf(_data == null, this);
            return new Span<byte>(_data, Length);
        }
    }

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private void Free()
    {
        var data = _data;
        _data = null;
        if (data != null) NativeMemory.Free(data);
    }
}
