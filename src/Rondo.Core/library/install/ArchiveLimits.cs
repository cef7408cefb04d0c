namespace Rondo.Core.Library.Install;

/// <summary>
/// The resources one archive may claim. Checked against the archive's directory before anything is
/// written, so that a zip bomb is refused before the disk fills; the extraction counts again as it writes.
/// </summary>
public sealed record ArchiveLimits
{
    /// <summary>Generous for a collection of a few hundred levels with videos, far below what harms a desktop.</summary>
    public static ArchiveLimits Default { get; } = new();

    /// <summary>Most entries an archive may list (a level has about five files).</summary>
    public int MaxEntries { get; init; } = 20_000;

    /// <summary>Most bytes the archive's directory may take; it is read into memory whole.</summary>
    public long MaxDirectoryBytes { get; init; } = 16L << 20;

    /// <summary>Most bytes all entries may extract to together.</summary>
    public long MaxTotalBytes { get; init; } = 8L << 30;

    /// <summary>
    /// Highest extracted-to-compressed ratio for an entry larger than <see cref="RatioCheckedFromBytes"/>,
    /// and for the archive as a whole. Tracks, covers and videos hardly compress; charts about tenfold.
    /// </summary>
    public double MaxCompressionRatio { get; init; } = 100;

    /// <summary>Entries at most this large are not held to the ratio: a small text may compress a lot.</summary>
    public long RatioCheckedFromBytes { get; init; } = 1L << 20;

    /// <summary>Deepest folder nesting an entry may have (a collection's file is three deep).</summary>
    public int MaxDepth { get; init; } = 16;

    /// <summary>Bytes that must stay free on the disk after the extraction.</summary>
    public long ReserveFreeBytes { get; init; } = 64L << 20;
}
