/*
 * Collects entries in memory and turns them into zip bytes, through calls that can be chained and
 * end in ToBytes or WriteTo. Two static helpers work on finished bytes instead: DeclareSize
 * patches an array in place, and Overlapping builds a new one. Both rely on fixed offsets of the
 * zip format and expect plain archives without Zip64 records or an archive comment, as ToBytes
 * makes for small inputs.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Rondo.Core.Tests.Library.Install;

/// <summary>Builds zip archives entry by entry, names as given (hostile ones too), for the installer tests.</summary>
internal sealed class TestArchive
{
    /// <summary>
    /// Order matters: entries are written as added, and DeclareSize finds them by that position.
    /// </summary>
    private readonly List<(string Name, byte[] Data, int? Attributes, CompressionLevel Level)> _entries = [];

    /// <summary>
    /// The server and id go in together or not at all, so a caller that gives a server must give an
    /// id too.
    /// </summary>
    public static string Chart(string title, string? server = null, string? id = null) =>
        TempLibrary.Container([("title", title), ("artist", "Artist"), ("des", "Me"), ("inote_1", "1,E"),
            .. server is null ? Array.Empty<(string, string)>() : [("server", server), ("id", id!)]]);

    public TestArchive Add(string name, string text) => Add(name, Encoding.UTF8.GetBytes(text));

    public TestArchive Add(string name, byte[] data, int? attributes = null, CompressionLevel level = CompressionLevel.Fastest)
    {
        _entries.Add((name, data, attributes, level));
        return this;
    }

    /// <summary>A level's files under <paramref name="folder"/> ("" for the archive root).</summary>
    public TestArchive Level(string folder, string title, string? server = null, string? id = null)
    {
        // At the root the slash is left out as well, since "/maidata.txt" would be an absolute
        // name.
        var prefix = folder.Length == 0 ? "" : folder + "/";
        Add(prefix + "maidata.txt", Chart(title, server, id));
        return Add(prefix + "track.mp3", [0xFF, 0xFB, 0x90, 0x00]);
    }

    public byte[] ToBytes()
    {
        var memory = new MemoryStream();
        // The directory is written when the ZipArchive is disposed, so the bytes may be taken only
        // after this block.
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data, attributes, level) in _entries)
            {
                var entry = zip.CreateEntry(name, level);
                if (attributes is { } a)
                    entry.ExternalAttributes = a;
                // Closed at the end of each pass, because a zip being created allows one open
                // entry at a time.
                using var stream = entry.Open();
                stream.Write(data);
            }
        }
        return memory.ToArray();
    }

    public string WriteTo(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, ToBytes());
        return path;
    }

    /// <summary>Rewrites the sizes every header declares for the entry at <paramref name="index"/> (a lying archive).</summary>
    public static void DeclareSize(byte[] zip, int index, uint size)
    {
        var seen = 0;
        // Searches byte by byte for the signature of a directory record, so entry data must not
        // contain those four bytes. The counter rises only on a match: for index 2 the third
        // record is patched.
        for (var i = 0; i + 4 <= zip.Length; i++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(i)) == 0x02014b50 && seen++ == index)
            {
                // In a directory record the unpacked size is at offset 24 and the position of the
                // local header at 42; the local header repeats the size at 22. The packed size is
                // left alone.
                BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(i + 24), size);
                var local = (int)BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(i + 42));
                BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(local + 22), size);
                return;
            }
        }
        throw new InvalidOperationException("No such entry.");
    }

    /// <summary>
    /// An archive whose directory lists the one stored entry of <paramref name="single"/> <paramref name="copies"/>
    /// times: every listing points at the same data (the overlapping kind of zip bomb).
    /// </summary>
    public static byte[] Overlapping(byte[] single, int copies)
    {
        // An end record without a comment is 22 bytes long and closes the file. Its field at
        // offset 16 tells where the directory starts.
        var end = single.Length - 22;
        var directoryOffset = (int)BinaryPrimitives.ReadUInt32LittleEndian(single.AsSpan(end + 16));
        var record = single.AsSpan(directoryOffset, end - directoryOffset).ToArray();
        var result = new MemoryStream();
        // The data is copied once and stays at the same position, so the local header offset
        // inside each repeated record remains valid.
        result.Write(single, 0, directoryOffset);
        for (var i = 0; i < copies; i++)
            result.Write(record);
        var tail = single.AsSpan(end, 22).ToArray();
        // The end record must agree with the longer directory: entry counts at 8 and 10, its size
        // in bytes at 12. The directory's start does not move. The counts are 16 bits wide, so
        // copies may not exceed 65,535.
        BinaryPrimitives.WriteUInt16LittleEndian(tail.AsSpan(8), (ushort)copies);
        BinaryPrimitives.WriteUInt16LittleEndian(tail.AsSpan(10), (ushort)copies);
        BinaryPrimitives.WriteUInt32LittleEndian(tail.AsSpan(12), (uint)(record.Length * copies));
        result.Write(tail);
        return result.ToArray();
    }
}
