namespace Rondo.Core.Library.Download;

/// <summary>
/// One status report of a download: the state and its progress from 0 to 1 (0 while the size is not
/// known), with the bytes received and the size the server announced (0 when it did not).
/// </summary>
public readonly record struct DownloadStatus(DownloadState State, float Progress, long ReceivedBytes = 0, long ContentLength = 0);
