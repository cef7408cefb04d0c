using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Rondo.Core;
using Rondo.Engine.Graphics;

namespace Rondo.Game.Gameplay.Theme.Art;

/// <summary>
/// Painted pictures kept on disk, so a start after the first reads them instead of painting them again.
/// The files sit in a folder named after a fingerprint of everything the painting depends on: the assemblies
/// that hold the painting code (their build ids change whenever their code does), the bold face the words are
/// made from, and the runtime whose arithmetic paints them. A new build therefore paints afresh and the folders
/// of other builds are removed. A file that is cut short, damaged or written for another picture is never used:
/// the picture is painted again and the file replaced. Safe to use from several threads at once.
/// </summary>
public sealed class ArtCache
{
    private const uint Magic = 0x54524152; // "RART"
    private const int FormatVersion = 1;
    private const int HeaderBytes = 4 + 4 + 16 + 4 + 4 + 8 + 4;

    private readonly string _folder;

    /// <summary>A cache in a folder of its own under <paramref name="root"/>, for art painted by this build.</summary>
    public ArtCache(string root, string? fingerprint = null)
    {
        Root = root;
        Fingerprint = fingerprint ?? CodeFingerprint.Value;
        _folder = Path.Combine(root, Fingerprint);
    }

    /// <summary>The folder that holds the cache folders of every build.</summary>
    public string Root { get; }

    /// <summary>Names this build's painting inputs (32 hexadecimal digits); the name of its folder.</summary>
    public string Fingerprint { get; }

    /// <summary>Pictures read from disk since the cache was made.</summary>
    public int Hits => _hits;

    /// <summary>Pictures painted because no usable file was there.</summary>
    public int Misses => _misses;

    private int _hits;
    private int _misses;

    /// <summary>
    /// The pixels of the picture <paramref name="key"/> (RGBA, top row first): read from its file when one that
    /// matches is there, else painted by <paramref name="paint"/> and written for the next start.
    /// </summary>
    public byte[] GetOrPaint(string key, int width, int height, Func<byte[]> paint)
    {
        var path = PathOf(key);
        if (TryRead(path, key, width, height) is { } cached)
        {
            Interlocked.Increment(ref _hits);
            return cached;
        }
        Interlocked.Increment(ref _misses);
        var pixels = paint();
        Write(path, key, width, height, pixels);
        return pixels;
    }

    /// <summary>
    /// As <see cref="GetOrPaint(string, int, int, Func{byte[]})"/>, into native memory the caller owns (a texture made
    /// from it frees it once uploaded): <paramref name="paint"/> fills the buffer when no usable file is there.
    /// </summary>
    public PixelBuffer GetOrPaint(string key, int width, int height, Action<PixelBuffer> paint)
    {
        var path = PathOf(key);
        var pixels = new PixelBuffer(checked(width * height * 4));
        try
        {
            if (TryReadInto(path, key, width, height, pixels.Span))
            {
                Interlocked.Increment(ref _hits);
                return pixels;
            }
            Interlocked.Increment(ref _misses);
            paint(pixels);
            Write(path, key, width, height, pixels.Span);
            return pixels;
        }
        catch
        {
            pixels.Dispose();
            throw;
        }
    }

    /// <summary>Whether a file for the picture <paramref name="key"/> is kept (not whether it is intact: reading checks that).</summary>
    public bool Holds(string key) => File.Exists(PathOf(key));

    /// <summary>Deletes the folders of other builds' art (run once at start, off the main thread).</summary>
    public void RemoveOtherBuilds()
    {
        try
        {
            if (!Directory.Exists(Root)) return;
            foreach (var folder in Directory.GetDirectories(Root))
            {
                if (Path.GetFileName(folder) != Fingerprint)
                    Directory.Delete(folder, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Old painted art in \"{Root}\" could not be removed: {e.Message}");
        }
    }

    /// <summary>The file of a picture (its key hashed: keys hold characters file names may not).</summary>
    public string PathOf(string key) =>
        Path.Combine(_folder, Convert.ToHexStringLower(XxHash128.Hash(Encoding.UTF8.GetBytes(key))) + ".art");

    private static byte[]? TryRead(string path, string key, int width, int height)
    {
        if (!File.Exists(path)) return null;
        var pixels = new byte[checked(width * height * 4)];
        return TryReadInto(path, key, width, height, pixels) ? pixels : null;
    }

    private static bool TryReadInto(string path, string key, int width, int height, Span<byte> pixels)
    {
        try
        {
            if (!File.Exists(path)) return false;
            var file = File.ReadAllBytes(path);
            return DecodeInto(file, key, width, height, pixels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return false;
        }
    }

    /// <summary>The pixels a cache file holds for <paramref name="key"/>, or null when it holds anything else or is damaged.</summary>
    internal static byte[]? Decode(ReadOnlySpan<byte> file, string key, int width, int height)
    {
        var pixels = new byte[checked(width * height * 4)];
        return DecodeInto(file, key, width, height, pixels) ? pixels : null;
    }

    /// <summary>Reads the pixels a cache file holds for <paramref name="key"/> into <paramref name="pixels"/>; false when it holds anything else or is damaged.</summary>
    internal static bool DecodeInto(ReadOnlySpan<byte> file, string key, int width, int height, Span<byte> pixels)
    {
        var keyBytes = Encoding.UTF8.GetBytes(key);
        if (file.Length < HeaderBytes + keyBytes.Length) return false;
        if (BinaryPrimitives.ReadUInt32LittleEndian(file) != Magic) return false;
        if (BinaryPrimitives.ReadInt32LittleEndian(file[4..]) != FormatVersion) return false;
        var keyHash = file.Slice(8, 16);
        if (!keyHash.SequenceEqual(XxHash128.Hash(keyBytes))) return false;
        if (BinaryPrimitives.ReadInt32LittleEndian(file[24..]) != width) return false;
        if (BinaryPrimitives.ReadInt32LittleEndian(file[28..]) != height) return false;
        var pixelHash = BinaryPrimitives.ReadUInt64LittleEndian(file[32..]);
        var packedLength = BinaryPrimitives.ReadInt32LittleEndian(file[40..]);
        var packed = file[HeaderBytes..];
        if (packedLength < 0 || packed.Length != packedLength + keyBytes.Length) return false;
        if (!packed[packedLength..].SequenceEqual(keyBytes)) return false;

        if (pixels.Length != width * height * 4) return false;
        if (!Inflate(packed[..packedLength], pixels)) return false;
        return XxHash3.HashToUInt64(pixels) == pixelHash;
    }

    /// <summary>The bytes of a cache file for <paramref name="pixels"/>.</summary>
    internal static byte[] Encode(string key, int width, int height, ReadOnlySpan<byte> pixels)
    {
        var keyBytes = Encoding.UTF8.GetBytes(key);
        using var packed = new MemoryStream();
        using (var deflate = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true))
            deflate.Write(pixels);
        var file = new byte[HeaderBytes + packed.Length + keyBytes.Length];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], FormatVersion);
        XxHash128.Hash(keyBytes, span.Slice(8, 16));
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], width);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], height);
        BinaryPrimitives.WriteUInt64LittleEndian(span[32..], XxHash3.HashToUInt64(pixels));
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], (int)packed.Length);
        packed.GetBuffer().AsSpan(0, (int)packed.Length).CopyTo(span[HeaderBytes..]);
        keyBytes.CopyTo(span[(HeaderBytes + (int)packed.Length)..]);
        return file;
    }

    private static unsafe bool Inflate(ReadOnlySpan<byte> packed, Span<byte> pixels)
    {
        fixed (byte* start = packed)
        {
            using var source = new UnmanagedMemoryStream(start, packed.Length);
            using var inflate = new ZLibStream(source, CompressionMode.Decompress);
            var read = 0;
            while (read < pixels.Length)
            {
                var n = inflate.Read(pixels[read..]);
                if (n == 0) return false;
                read += n;
            }
            // More than the picture holds: not this picture.
            return inflate.Read(stackalloc byte[1]) == 0;
        }
    }

    private void Write(string path, string key, int width, int height, ReadOnlySpan<byte> pixels)
    {
        // Written beside and then moved over, so a start that stops half-way leaves no half file under the name.
        var temporary = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            File.WriteAllBytes(temporary, Encode(key, width, height, pixels));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Painted art could not be kept in \"{_folder}\": {e.Message}");
            try { File.Delete(temporary); } catch (Exception f) when (f is IOException or UnauthorizedAccessException) { }
        }
    }

    private static readonly Lazy<string> CodeFingerprint = new(ComputeFingerprint);

    private static string ComputeFingerprint()
    {
        var hash = new XxHash128();
        void Add(string text) => hash.Append(Encoding.UTF8.GetBytes(text + "\n"));
        Add($"art {FormatVersion}");
        foreach (var assembly in PaintingAssemblies())
            Add(assembly.GetName().Name + " " + assembly.ManifestModule.ModuleVersionId);
        Add(RuntimeInformation.FrameworkDescription + " " + RuntimeInformation.RuntimeIdentifier + " " + RuntimeInformation.ProcessArchitecture);
        hash.Append(TextField.BoldFaceBytes());
        return Convert.ToHexStringLower(hash.GetCurrentHash());
    }

    // The painting code, the pictures and textures it makes, the colours and types it reads, the glyph rasteriser.
    private static IEnumerable<Assembly> PaintingAssemblies() =>
    [
        typeof(ArtCache).Assembly,
        typeof(Engine.Graphics.Texture2D).Assembly,
        typeof(Core.Scoring.ClearType).Assembly,
        typeof(StbTrueTypeSharp.StbTrueType).Assembly,
    ];
}
