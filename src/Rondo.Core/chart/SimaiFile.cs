using System.Text;

namespace Rondo.Core.Chart;

/// <summary>
/// The entries of a chart container (<c>&amp;key=value</c>), found lazily over the file's bytes
/// without copying them. Keys are known by their FNV-1a hash alone.
/// </summary>
public sealed class SimaiFile : IDisposable
{
    private const uint OffsetBasis = 0x811C9DC5;
    private const uint Prime = 16777619;

    public readonly ISimaiFileReader simaiFileReader;
    private readonly Dictionary<uint, MemorySlice> _entries = new();
    private int _nextUnreadByteIndex;

    /// <summary>Takes ownership of <paramref name="reader"/>.</summary>
    public SimaiFile(ISimaiFileReader reader)
    {
        simaiFileReader = reader;
    }

    /// <summary>Opens a container file read-only; failures to open propagate as the platform's I/O errors.</summary>
    public static SimaiFile FromPath(string path) => new(MemoryMappedSimaiFileReader.Create(path));

    public bool FullyScannedFile => _nextUnreadByteIndex >= simaiFileReader.GetSpan().Length;

    /// <summary>Where the next scan resumes.</summary>
    internal int NextUnreadByteIndex => _nextUnreadByteIndex;

    /// <summary>
    /// The encoding a UTF-16 or UTF-32 byte-order mark at the start of the file declares, or null.
    /// Such text cannot be read as a container: its first zero byte ends the data, so it has no entries.
    /// </summary>
    public string? UnreadableEncoding
    {
        get
        {
            var span = simaiFileReader.GetSpan();
            return span switch
            {
                [0xFF, 0xFE, 0, 0, ..] => "UTF-32 (little-endian)",
                [0, 0, 0xFE, 0xFF, ..] => "UTF-32 (big-endian)",
                [0xFF, 0xFE, ..] => "UTF-16 (little-endian)",
                [0xFE, 0xFF, ..] => "UTF-16 (big-endian)",
                _ => null,
            };
        }
    }

    /// <summary>Index of the zero byte that ends the data, or −1 when the data runs to the end of the file.</summary>
    public int DataEnd => simaiFileReader.GetSpan().IndexOf((byte)0);

    /// <summary>The value's bytes, untrimmed; scans only as far as the key's entry.</summary>
    public bool TryGetValueSpan(string key, out ReadOnlySpan<byte> span)
    {
        var hash = ComputeHash(key.AsSpan());
        if (!_entries.TryGetValue(hash, out var slice))
        {
            if (FullyScannedFile)
            {
                span = ReadOnlySpan<byte>.Empty;
                return false;
            }

            ScanFile(hash);
            if (!_entries.TryGetValue(hash, out slice))
            {
                span = ReadOnlySpan<byte>.Empty;
                return false;
            }
        }

        span = simaiFileReader.GetSpan().Slice(slice.offset, slice.length);
        return true;
    }

    /// <summary>The value as UTF-8 text (invalid sequences become U+FFFD), untrimmed.</summary>
    public bool TryGetValue(string key, out string text)
    {
        if (TryGetValueSpan(key, out var span))
        {
            text = Encoding.UTF8.GetString(span);
            return true;
        }

        text = string.Empty;
        return false;
    }

    /// <summary>Calls <paramref name="onEntryRead"/> for every entry in file order; the lookup map is left alone.</summary>
    public void Enumerate(OnEntryRead onEntryRead)
    {
        var span = simaiFileReader.GetSpan();
        byte previous = 0;
        var inKey = false;
        var keyStart = 0;
        var keyEnd = 0;
        var valueStart = 0;
        var end = span.Length;
        for (var i = 0; i < span.Length; i++)
        {
            var c = span[i];
            if (c == (byte)'&' && IsEntryStartAfter(previous))
            {
                if (valueStart > keyStart)
                {
                    onEntryRead(Encoding.UTF8.GetString(span[keyStart..keyEnd]), span[valueStart..i]);
                }

                inKey = true;
                keyStart = i + 1;
            }
            else if (c == (byte)'=')
            {
                if (inKey)
                {
                    keyEnd = i;
                    valueStart = i + 1;
                }

                inKey = false;
            }
            else if (c == 0)
            {
                end = i;
                break;
            }

            previous = c;
        }

        if (valueStart > keyStart)
        {
            onEntryRead(Encoding.UTF8.GetString(span[keyStart..keyEnd]), span[valueStart..end]);
        }
    }

    public void Dispose() => simaiFileReader.Dispose();

    /// <summary>32-bit FNV-1a over a key's raw bytes.</summary>
    public static uint ComputeHash(ReadOnlySpan<byte> bytes)
    {
        var hash = OffsetBasis;
        foreach (var b in bytes)
        {
            hash = (hash ^ b) * Prime;
        }

        return hash;
    }

    /// <summary>
    /// 32-bit FNV-1a over a key given as text: zero units are skipped, the low byte of each unit is
    /// hashed, then its high byte when the unit is above 0xFF. Equals the byte form for Latin-1 keys.
    /// </summary>
    public static uint ComputeHash(ReadOnlySpan<char> chars)
    {
        var hash = OffsetBasis;
        foreach (var c in chars)
        {
            if (c == 0)
            {
                continue;
            }

            hash = (hash ^ (byte)c) * Prime;
            if (c > 0xFF)
            {
                hash = (hash ^ (byte)(c >> 8)) * Prime;
            }
        }

        return hash;
    }

    private static bool IsEntryStartAfter(byte previous) => previous is 0 or (byte)'\n' or (byte)'\r';

    /// <summary>Scans on from where the last scan stopped, storing entries, until <paramref name="stopAtKey"/>'s entry is complete.</summary>
    private void ScanFile(uint? stopAtKey)
    {
        var span = simaiFileReader.GetSpan();
        if (_nextUnreadByteIndex >= span.Length)
        {
            return;
        }

        byte previous = 0;
        var inKey = false;
        var keyStart = 0;
        uint keyHash = 0;
        var valueStart = 0;
        var resume = span.Length;
        for (var i = _nextUnreadByteIndex; i < span.Length; i++)
        {
            var c = span[i];
            if (c == (byte)'&' && IsEntryStartAfter(previous))
            {
                if (valueStart > keyStart)
                {
                    if (stopAtKey == keyHash)
                    {
                        // Leave the '&' unread: the next scan sees it as an entry start.
                        resume = i;
                        break;
                    }

                    _entries[keyHash] = new MemorySlice(valueStart, i - valueStart);
                }

                inKey = true;
                keyStart = i + 1;
                keyHash = 0;
            }
            else if (c == (byte)'=')
            {
                if (inKey)
                {
                    keyHash = ComputeHash(span[keyStart..i]);
                    valueStart = i + 1;
                }

                inKey = false;
            }
            else if (c == 0)
            {
                resume = i;
                break;
            }

            previous = c;
        }

        if (valueStart > keyStart)
        {
            _entries[keyHash] = new MemorySlice(valueStart, resume - valueStart);
        }

        _nextUnreadByteIndex = resume;
    }
}
