namespace Rondo.Core.Library.Download;

/// <summary>How much a download may take: bytes, time, silence and redirects.</summary>
public sealed record DownloadLimits
{
    public static DownloadLimits Default { get; } = new();

    /// <summary>Largest archive fetched; a larger announced size is refused before the body is read.</summary>
    public long MaxBytes { get; init; } = 2L << 30;

    /// <summary>The whole download, from the request to the last byte.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromMinutes(30);

    /// <summary>Longest wait for the answer or for the next bytes of the body.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Redirects followed, each of them to an http or https address only.</summary>
    public int MaxRedirects { get; init; } = 5;
}
