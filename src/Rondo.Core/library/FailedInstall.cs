namespace Rondo.Core.Library;

/// <summary>A folder that an install move or a refresh moved to the failed-installs folder, and why.</summary>
/// <param name="Source">Where the folder was.</param>
/// <param name="Destination">Where it is now, inside the failed-installs folder.</param>
/// <param name="Reason">Why it was not installed, in plain words (for example "The level has no track (track.mp3/.ogg/.wav/.flac)").</param>
public sealed record FailedInstall(string Source, string Destination, string Reason)
{
    /// <summary>The folder's name before the move.</summary>
    public string FolderName => Path.GetFileName(Source);

    /// <summary>One line for a player: the folder, why, and where it went.</summary>
    public string Describe() => $"{FolderName}: {Reason} (moved to {Destination})";
}
