/*
 * Exposes a chart file's bytes as a span over mapped memory, without copying them into an array.
 * `Create` opens and maps the file, then hands the map and its view to the constructor, which
 * takes the raw pointer that `GetSpan` wraps. The reader owns pointer, view and map until
 * `Dispose` gives them back in that order, after which `GetSpan` throws.
 */
using System.IO.MemoryMappedFiles;

namespace Rondo.Core.Chart;

/// <summary>Maps a chart container read-only; the span starts after a UTF-8 byte-order mark.</summary>
public sealed unsafe class MemoryMappedSimaiFileReader : ISimaiFileReader
{
    private readonly MemoryMappedFile? _memoryMap;
    private readonly MemoryMappedViewAccessor? _accessor;
    /// <summary>
    /// Null for an empty file and after disposal.
    /// </summary>
    private byte* _ptr;
    private readonly int _length;
    private bool _disposed;

    private MemoryMappedSimaiFileReader(MemoryMappedFile? memoryMap, MemoryMappedViewAccessor? accessor, int fileLength)
    {
        _memoryMap = memoryMap;
        _accessor = accessor;
        if (accessor is null)
        {
            return;
        }

        byte* ptr = null;
        // Takes a reference on the view's handle, which `Dispose` must give back with
        // `ReleasePointer`.
        accessor.SafeMemoryMappedViewHandle.AcquirePointer(ref ptr);
        ptr += accessor.PointerOffset;
        // The mark is only dropped when something follows it.
        if (fileLength > 3 && ptr[0] == 0xEF && ptr[1] == 0xBB && ptr[2] == 0xBF)
        {
            ptr += 3;
            fileLength -= 3;
        }

        _ptr = ptr;
        _length = fileLength;
    }

    /// <summary>
    /// Opens an existing file for reading; failures to open propagate as the platform's I/O errors.
    /// An empty file cannot be mapped and reads as an empty span.
    /// </summary>
    public static MemoryMappedSimaiFileReader Create(string path)
    {
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            var length = stream.Length;
            if (length == 0)
            {
                stream.Dispose();
                return new MemoryMappedSimaiFileReader(null, null, 0);
            }

            // A span's length is an int, so a larger file could not be covered by one.
            if (length > int.MaxValue)
            {
                throw new IOException($"'{path}' is too large to be a chart file ({length} bytes).");
            }

            // With leaveOpen false the map closes the stream when it is disposed, so the reader
            // keeps no field for it.
            var map = MemoryMappedFile.CreateFromFile(stream, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: false);
            try
            {
                var accessor = map.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
                return new MemoryMappedSimaiFileReader(map, accessor, (int)length);
            }
            catch
            {
                map.Dispose();
                throw;
            }
        }
        catch
        {
            // The inner handler may already have closed the stream through the map; a second
            // Dispose does nothing.
            stream.Dispose();
            throw;
        }
    }

    public ReadOnlySpan<byte> GetSpan()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _ptr is null ? ReadOnlySpan<byte>.Empty : new ReadOnlySpan<byte>(_ptr, _length);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (_accessor is not null)
        {
            // The pointer goes back before the view it points into is closed.
            _accessor.SafeMemoryMappedViewHandle.ReleasePointer();
            _accessor.Dispose();
        }

        _memoryMap?.Dispose();
        _ptr = null;
    }
}
