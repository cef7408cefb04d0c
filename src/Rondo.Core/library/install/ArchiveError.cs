namespace Rondo.Core.Library.Install;

/// <summary>An archive that was not installed at all, and why; <see cref="Detail"/> names the entry or the figures.</summary>
public sealed record ArchiveError(ArchiveProblem Problem, string Detail) : InstallationError
{
    /// <summary>
    /// True for a fault of the archive itself, which no retry mends: such an archive left in the data folder
    /// is moved aside. Space and read errors may pass and leave it where it is.
    /// </summary>
    public bool IsPermanent => Problem is not (ArchiveProblem.NotEnoughSpace or ArchiveProblem.Unreadable);

    public override string Describe() => Problem switch
    {
        ArchiveProblem.Damaged => "The archive is damaged or not a zip file: " + Detail,
        ArchiveProblem.Encrypted => "The archive is password-protected: " + Detail,
        ArchiveProblem.UnsafeEntry => "The archive was refused: " + Detail,
        ArchiveProblem.TooManyEntries => "The archive holds too many files: " + Detail,
        ArchiveProblem.TooLarge => "The archive is too large: " + Detail,
        ArchiveProblem.CompressionRatio => "The archive was refused as a zip bomb: " + Detail,
        ArchiveProblem.NotEnoughSpace => "Not enough disk space: " + Detail,
        ArchiveProblem.NotALevelArchive => "Not a level archive: " + Detail,
        ArchiveProblem.Empty => "The archive holds no level: " + Detail,
        ArchiveProblem.Unreadable => "The archive cannot be read: " + Detail,
        _ => Detail,
    };
}
