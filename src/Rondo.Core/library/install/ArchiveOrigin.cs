namespace Rondo.Core.Library.Install;

/// <summary>How an archive reached the installer, which decides what happens to the file afterwards.</summary>
public enum ArchiveOrigin
{
    /// <summary>Left in the data folder: deleted once installed, moved to "failed-installs" when damaged.</summary>
    Persistent,

    /// <summary>Handed over by the player (dropped, program argument, file picker): the player's file, never touched.</summary>
    Opened,

    /// <summary>The tutorial archive that comes with the program: levels already installed are skipped.</summary>
    Bundled,

    /// <summary>Fetched by the download queue into a temporary file of the data folder, deleted afterwards.</summary>
    Downloaded,
}

/// <summary>One archive waiting for installation, with the name the player knows it by.</summary>
public sealed record QueuedArchive(string Path, string Name, ArchiveOrigin Origin);
