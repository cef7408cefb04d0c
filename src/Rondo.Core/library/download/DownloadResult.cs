using Rondo.Core.Library.Install;

namespace Rondo.Core.Library.Download;

/// <summary>
/// How a download ended: <see cref="DownloadState.Done"/> with the installation's report (which may
/// still hold failures of the archive's folders), or <see cref="DownloadState.Failed"/> or
/// <see cref="DownloadState.Cancelled"/> with the reason in plain words.
/// </summary>
public sealed record DownloadResult(Uri Address, DownloadState State, string Reason, InstallationReport? Installation = null)
{
    public bool Succeeded => State == DownloadState.Done;
}
