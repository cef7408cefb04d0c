namespace Rondo.Core.Library.Install;

/// <summary>Why an archive (not one of its folders) was not installed.</summary>
public enum ArchiveProblem
{
    /// <summary>Not a zip archive, or its data is damaged.</summary>
    Damaged,

    /// <summary>Password-protected entries: the game has no password to give.</summary>
    Encrypted,

    /// <summary>An entry that would write outside its folder, or a link or device entry.</summary>
    UnsafeEntry,

    /// <summary>More entries, or a larger directory, than the limits allow.</summary>
    TooManyEntries,

    /// <summary>More extracted bytes than the limits allow.</summary>
    TooLarge,

    /// <summary>Compressed far beyond what level files compress to: a zip bomb.</summary>
    CompressionRatio,

    /// <summary>The disk has not room for what the archive holds.</summary>
    NotEnoughSpace,

    /// <summary>Neither an ".lmz" archive nor a ".zip" that holds a level.</summary>
    NotALevelArchive,

    /// <summary>An archive that holds no level or playlist folder.</summary>
    Empty,

    /// <summary>The file could not be read (missing, no permission, an I/O error).</summary>
    Unreadable,
}
