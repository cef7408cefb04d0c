namespace Rondo.Core.Library.Download;

/// <summary>Where a download is; stored in one byte.</summary>
public enum DownloadState : byte
{
    Downloading = 0,

    /// <summary>Received whole; being extracted and installed.</summary>
    Extracting = 1,
    Done = 2,
    Failed = 3,

    /// <summary>Stopped by the player (or the program's exit) before it finished.</summary>
    Cancelled = 4,
}
