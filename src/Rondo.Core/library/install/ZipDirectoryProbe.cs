using System.Buffers.Binary;

namespace Rondo.Core.Library.Install;

/// <summary>
/// Reads the entry count and directory size from a zip file's end records, so that an archive claiming
/// millions of entries is refused before its directory is read into memory.
/// </summary>
internal static class ZipDirectoryProbe
{
    private const uint EndSignature = 0x06054b50;
    private const uint Zip64LocatorSignature = 0x07064b50;
    private const uint Zip64EndSignature = 0x06064b50;
    private const int EndLength = 22;
    private const int MaxCommentLength = ushort.MaxValue;

    /// <summary>False when no end record is found (not a zip file, or cut short).</summary>
    public static bool TryRead(Stream stream, out long entries, out long directoryBytes)
    {
        entries = 0;
        directoryBytes = 0;
        var length = stream.Length;
        if (length < EndLength)
            return false;

        var tailLength = (int)Math.Min(length, EndLength + MaxCommentLength + 20);
        var tail = new byte[tailLength];
        stream.Position = length - tailLength;
        stream.ReadExactly(tail);

        var end = -1;
        for (var i = tailLength - EndLength; i >= 0; i--)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(i)) == EndSignature)
            {
                end = i;
                break;
            }
        }
        if (end < 0)
            return false;

        entries = BinaryPrimitives.ReadUInt16LittleEndian(tail.AsSpan(end + 10));
        directoryBytes = BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(end + 12));

        // A zip64 archive keeps the true figures in its own end record, found through the locator just before.
        var locator = end - 20;
        if (locator >= 0 && BinaryPrimitives.ReadUInt32LittleEndian(tail.AsSpan(locator)) == Zip64LocatorSignature)
        {
            var recordOffset = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(locator + 8));
            if (recordOffset < 0 || recordOffset > length - 56)
                return false;
            var record = new byte[56];
            stream.Position = recordOffset;
            stream.ReadExactly(record);
            if (BinaryPrimitives.ReadUInt32LittleEndian(record) != Zip64EndSignature)
                return false;
            entries = BinaryPrimitives.ReadInt64LittleEndian(record.AsSpan(32));
            directoryBytes = BinaryPrimitives.ReadInt64LittleEndian(record.AsSpan(40));
            if (entries < 0 || directoryBytes < 0)
                entries = directoryBytes = long.MaxValue;
        }
        stream.Position = 0;
        return true;
    }
}
