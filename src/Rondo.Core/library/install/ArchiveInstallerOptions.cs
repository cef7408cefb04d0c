using Rondo.Core.Settings;

namespace Rondo.Core.Library.Install;

/// <summary>What the installer is given by its host: limits, the tutorial archive and the settings that remember it.</summary>
public sealed record ArchiveInstallerOptions
{
    public ArchiveLimits Limits { get; init; } = ArchiveLimits.Default;

    /// <summary>The tutorial archive that comes with the program; installed once, as long as <see cref="SongSelect"/> says it was not.</summary>
    public string? BundledArchivePath { get; init; }

    /// <summary>Holds <see cref="SongSelect.DefaultSongsExtracted"/>; without it the tutorial archive is never queued.</summary>
    public SongSelect? SongSelect { get; init; }

    /// <summary>Saves the settings after the tutorial archive was installed.</summary>
    public Action? SaveSettings { get; init; }

    /// <summary>Temporary folders older than this are taken for leftovers of an earlier run and removed at the start.</summary>
    public TimeSpan StaleAfter { get; init; } = TimeSpan.FromHours(1);
}
