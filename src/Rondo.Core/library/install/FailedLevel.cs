namespace Rondo.Core.Library.Install;

/// <summary>
/// A level folder, or a whole archive, that did not install. <see cref="FilePath"/> is where it is now
/// (in "failed-installs" when it was moved aside, else the archive or folder itself); <see cref="Source"/>
/// is the archive the player handed over and <see cref="Item"/> the folder inside it, so the report can
/// name both.
/// </summary>
public sealed record FailedLevel(string FilePath, LevelInstallationResult Details)
{
    public string? Source { get; init; }

    public string? Item { get; init; }

    /// <summary>The name shown to the player: the archive's name, with the folder inside it when it was one folder.</summary>
    public string DisplayName => Failures.DisplayName(Source, Item, FilePath);
}

/// <summary>A playlist folder of an archive that did not install.</summary>
public sealed record FailedPlaylist(string FilePath, PlaylistInstallationResult Details)
{
    public string? Source { get; init; }

    public string? Item { get; init; }

    public string DisplayName => Failures.DisplayName(Source, Item, FilePath);
}
