namespace Rondo.Core.Library.Download;

/// <summary>
/// A download asked for by a link, waiting for the player's confirmation: nothing is fetched until it is
/// given to <see cref="LevelDownloadQueue.Confirm"/>. <see cref="Address"/> is what the player is shown.
/// </summary>
public sealed record DownloadRequest(Uri Address)
{
    /// <summary>The server the archive comes from, to show beside the address.</summary>
    public string Host => Address.IdnHost;
}
