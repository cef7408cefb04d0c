namespace Rondo.Core.Library.Install;

/// <summary>
/// What one installation run did: the levels and playlists installed, the bundled levels skipped because
/// they were installed already, the damaged archives of the data folder moved to "failed-installs" (their
/// new paths), and what failed and why.
/// </summary>
public sealed record InstallationReport(
    Failures Failures,
    IReadOnlyList<Level> Levels,
    IReadOnlyList<Playlist> Playlists,
    IReadOnlyList<string> SkippedLevels,
    IReadOnlyList<string> MovedAside);
