using System.Buffers;
using System.Globalization;
using System.IO.Compression;
using System.IO.Hashing;

namespace Rondo.Core.Library.Install;

/// <summary>
/// A zip archive opened for installation and checked against the limits before a byte is written:
/// entry count, directory size, every entry name, the declared sizes and compression ratios, and the free
/// disk space. The extraction then writes only the planned entries and counts every byte again.
/// </summary>
internal sealed class LevelArchive : IDisposable
{
    private const int BufferSize = 1 << 16;

    private readonly FileStream _file;
    private readonly ZipArchive _zip;
    private readonly List<(ZipArchiveEntry Entry, string Path)> _planned;

    private LevelArchive(FileStream file, ZipArchive zip, List<(ZipArchiveEntry, string)> planned, long totalBytes)
    {
        _file = file;
        _zip = zip;
        _planned = planned;
        TotalBytes = totalBytes;
    }

    /// <summary>Bytes the planned entries extract to, as their headers declare (an upper bound: reading stops there).</summary>
    public long TotalBytes { get; }

    /// <summary>The relative paths that will be written, "/"-separated.</summary>
    public IEnumerable<string> Paths => _planned.Select(p => p.Path);

    /// <summary>True when some planned file is a chart container ("maidata.txt", any case), at any depth.</summary>
    public bool HoldsChart => _planned.Any(p =>
        string.Equals(System.IO.Path.GetFileName(p.Path), LevelFiles.PreferredChartName, StringComparison.OrdinalIgnoreCase));

    /// <summary>Opens and checks the archive; null and the reason when it must not be extracted.</summary>
    public static ArchiveError? TryOpen(string path, ArchiveLimits limits, string extractInto, out LevelArchive? archive)
    {
        archive = null;
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, BufferSize);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ArchiveError(ArchiveProblem.Unreadable, e.Message);
        }

        ZipArchive? zip = null;
        try
        {
            if (!ZipDirectoryProbe.TryRead(file, out var count, out var directoryBytes))
                return Fail(new ArchiveError(ArchiveProblem.Damaged, "no zip directory at its end"));
            if (count > limits.MaxEntries)
                return Fail(new ArchiveError(ArchiveProblem.TooManyEntries, $"{count} entries; at most {limits.MaxEntries} are accepted"));
            if (directoryBytes > limits.MaxDirectoryBytes)
                return Fail(new ArchiveError(ArchiveProblem.TooManyEntries, $"a directory of {Size(directoryBytes)}; at most {Size(limits.MaxDirectoryBytes)}"));

            zip = new ZipArchive(file, ZipArchiveMode.Read, leaveOpen: true);
            var entries = zip.Entries;
            // The probe reads the end record the reader trusts; a directory listing more is not this archive.
            if (entries.Count > limits.MaxEntries)
                return Fail(new ArchiveError(ArchiveProblem.TooManyEntries, $"{entries.Count} entries; at most {limits.MaxEntries} are accepted"));

            var planned = new List<(ZipArchiveEntry, string)>(entries.Count);
            long total = 0, compressed = 0;
            foreach (var entry in entries)
            {
                var name = ArchiveEntryName.Read(entry.FullName, entry.ExternalAttributes, limits.MaxDepth);
                if (name.Kind == ArchiveEntryName.Outcome.Refuse)
                    return Fail(new ArchiveError(ArchiveProblem.UnsafeEntry, name.Reason));
                if (name.Kind == ArchiveEntryName.Outcome.Skip)
                    continue;
                if (entry.IsEncrypted)
                    return Fail(new ArchiveError(ArchiveProblem.Encrypted, $"\"{ArchiveEntryName.Printable(entry.FullName)}\""));

                if (entry.Length > limits.RatioCheckedFromBytes && entry.Length > limits.MaxCompressionRatio * Math.Max(1, entry.CompressedLength))
                {
                    return Fail(new ArchiveError(ArchiveProblem.CompressionRatio,
                        $"\"{ArchiveEntryName.Printable(entry.FullName)}\" would grow from {Size(entry.CompressedLength)} to {Size(entry.Length)}"));
                }
                total += entry.Length;
                compressed += entry.CompressedLength;
                if (total > limits.MaxTotalBytes)
                    return Fail(new ArchiveError(ArchiveProblem.TooLarge, $"more than {Size(limits.MaxTotalBytes)} when extracted"));
                planned.Add((entry, name.Path));
            }

            // Entries sharing their compressed data (the overlapping kind of zip bomb) claim more than the file holds.
            if (compressed > file.Length)
                return Fail(new ArchiveError(ArchiveProblem.CompressionRatio, "its entries share their compressed data"));
            if (total > limits.RatioCheckedFromBytes && total > limits.MaxCompressionRatio * Math.Max(1, file.Length))
                return Fail(new ArchiveError(ArchiveProblem.CompressionRatio, $"{Size(file.Length)} would grow to {Size(total)}"));
            if (FindConflict(planned) is { } conflict)
                return Fail(new ArchiveError(ArchiveProblem.Damaged, $"\"{ArchiveEntryName.Printable(conflict)}\" is both a file and a folder"));
            if (FreeBytes(extractInto) is { } free && free - limits.ReserveFreeBytes < total)
                return Fail(new ArchiveError(ArchiveProblem.NotEnoughSpace, $"{Size(total)} needed, {Size(Math.Max(0, free))} free"));

            archive = new LevelArchive(file, zip, planned, total);
            return null;
        }
        catch (InvalidDataException e)
        {
            return Fail(new ArchiveError(ArchiveProblem.Damaged, e.Message));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail(new ArchiveError(ArchiveProblem.Unreadable, e.Message));
        }

        ArchiveError Fail(ArchiveError error)
        {
            zip?.Dispose();
            file.Dispose();
            return error;
        }
    }

    /// <summary>
    /// Writes the planned entries below <paramref name="folder"/> (created when missing). An entry that
    /// holds more than it declared, or damaged data, ends the extraction with the reason; files already
    /// written stay for the caller to delete with the folder. <paramref name="written"/> receives the
    /// running byte count.
    /// </summary>
    public ArchiveError? ExtractTo(string folder, Action<long>? written, CancellationToken cancellationToken)
    {
        var root = System.IO.Path.GetFullPath(folder);
        Directory.CreateDirectory(root);
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        long done = 0;
        try
        {
            foreach (var (entry, path) in _planned)
            {
                cancellationToken.ThrowIfCancellationRequested();
                var target = System.IO.Path.Combine(root, path);
                // The names were cleaned component by component; this is the last word on where a file goes.
                if (!LibraryFolders.IsBelow(root, target))
                    return new ArchiveError(ArchiveProblem.UnsafeEntry, $"\"{ArchiveEntryName.Printable(entry.FullName)}\" resolves outside its folder");
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);

                long left = entry.Length;
                var crc = new Crc32();
                using (var input = entry.Open())
                using (var output = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
                {
                    int read;
                    while ((read = input.Read(buffer, 0, BufferSize)) > 0)
                    {
                        left -= read;
                        if (left < 0)
                            return new ArchiveError(ArchiveProblem.Damaged, $"\"{ArchiveEntryName.Printable(entry.FullName)}\" holds more than its header declares");
                        output.Write(buffer, 0, read);
                        crc.Append(buffer.AsSpan(0, read));
                        done += read;
                        written?.Invoke(done);
                        cancellationToken.ThrowIfCancellationRequested();
                    }
                }
                // A torn or altered archive often still inflates; its checksum tells.
                if (left != 0 || crc.GetCurrentHashAsUInt32() != entry.Crc32)
                    return new ArchiveError(ArchiveProblem.Damaged, $"\"{ArchiveEntryName.Printable(entry.FullName)}\" fails its checksum");
            }
            return null;
        }
        catch (InvalidDataException e)
        {
            return new ArchiveError(ArchiveProblem.Damaged, e.Message);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public void Dispose()
    {
        _zip.Dispose();
        _file.Dispose();
    }

    /// <summary>A path written as a file and also needed as a folder of another entry.</summary>
    private static string? FindConflict(List<(ZipArchiveEntry Entry, string Path)> planned)
    {
        var comparer = OperatingSystem.IsLinux() ? StringComparer.Ordinal : StringComparer.OrdinalIgnoreCase;
        var files = new HashSet<string>(planned.Count, comparer);
        foreach (var (_, path) in planned)
            files.Add(path);
        foreach (var (_, path) in planned)
        {
            for (var slash = path.IndexOf('/'); slash >= 0; slash = path.IndexOf('/', slash + 1))
            {
                if (files.Contains(path[..slash]))
                    return path[..slash];
            }
        }
        return null;
    }

    private static long? FreeBytes(string folder)
    {
        try
        {
            var existing = System.IO.Path.GetFullPath(folder);
            while (!Directory.Exists(existing) && System.IO.Path.GetDirectoryName(existing) is { } parent)
                existing = parent;
            return new DriveInfo(existing).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    internal static string Size(long bytes) => bytes switch
    {
        >= 1L << 30 => string.Format(CultureInfo.InvariantCulture, "{0:0.#} GB", bytes / (double)(1L << 30)),
        >= 1L << 20 => string.Format(CultureInfo.InvariantCulture, "{0:0.#} MB", bytes / (double)(1L << 20)),
        >= 1L << 10 => string.Format(CultureInfo.InvariantCulture, "{0:0.#} KB", bytes / 1024.0),
        _ => string.Format(CultureInfo.InvariantCulture, "{0} bytes", bytes),
    };
}
