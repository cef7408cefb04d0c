/*
 * Fetches archives to a temporary file and passes them to the installer. Confirm and Enqueue
 * register a Run task per address in _running, which _lock guards; Run calls DownloadLevel, which
 * has Fetch write the file, installs it and deletes it. Fetch turns refusals, time-outs and
 * network errors into a result instead of an exception. Calling DownloadLevel directly works too,
 * but skips the duplicate check and the Queue. The one HttpClient serves all downloads until
 * Dispose.
 */
using System.Globalization;
using System.Net;
using Rondo.Core.Library.Install;

namespace Rondo.Core.Library.Download;

/// <summary>
/// Downloads level archives over http or https into a temporary file of the data folder and installs
/// them with the archive installer. Every download has a size cap, an overall time-out and a time-out
/// for silence; redirects are followed by hand, to http and https addresses only. A link asks for a
/// download (<see cref="DeepLink"/>); it starts only when the player confirms it (<see cref="Confirm"/>).
/// </summary>
public sealed class LevelDownloadQueue : IDisposable
{
    /// <summary>
    /// 65,536 bytes (64 KiB), the most one read of the body takes in.
    /// </summary>
    private const int BufferSize = 1 << 16;

    private readonly ArchiveInstaller _installer;
    private readonly HttpClient _client;
    private readonly Lock _lock = new();
    /// <summary>
    /// Keyed by the address asked for, not by where redirects lead. Read and change it only while
    /// holding _lock.
    /// </summary>
    private readonly Dictionary<Uri, Task<DownloadResult>> _running = [];

    public LevelDownloadQueue(ArchiveInstaller installer, DownloadLimits? limits = null, HttpMessageHandler? handler = null)
    {
        // Automatic redirects are off because Fetch must check each target before requesting it; a
        // handler passed in keeps its own settings and should leave redirects alone too. Without
        // decompression, the bytes counted are the ones Content-Length announces.
        _installer = installer;
        Limits = limits ?? DownloadLimits.Default;
        _client = new HttpClient(handler ?? new SocketsHttpHandler
        {
            AllowAutoRedirect = false,
            ConnectTimeout = Limits.IdleTimeout,
            AutomaticDecompression = DecompressionMethods.None,
        })
        {
            // The tokens in Fetch set the time limits and can tell a slow download from a silent
            // server; the client's own time-out would cut across both.
            Timeout = Timeout.InfiniteTimeSpan,
        };
        _client.DefaultRequestHeaders.UserAgent.ParseAdd("Rondo");
    }

    public DownloadLimits Limits { get; }

    /// <summary>Raised when a download is queued.</summary>
    public event Action? ItemAdded;

    /// <summary>The addresses being downloaded now, each once.</summary>
    public IReadOnlyList<Uri> Queue
    {
        get
        {
            // Copies the keys under the lock, so a caller can walk the list while downloads start
            // and end.
            lock (_lock)
                return _running.Keys.ToArray();
        }
    }

    /// <summary>Only http and https: a link must not make the program read files or talk other protocols.</summary>
    public static bool IsWebAddress(Uri address) =>
        address.IsAbsoluteUri && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps) && address.Host.Length > 0;

    /// <summary>Starts the download the player confirmed, then installs it into <paramref name="library"/>.</summary>
    public Task<DownloadResult> Confirm(DownloadRequest request, DataLibrary library, IProgress<DownloadStatus>? progress,
        CancellationToken cancellationToken) => Enqueue(request.Address, library, progress, cancellationToken);

    /// <summary>
    /// Downloads and installs <paramref name="address"/>; an address already being downloaded is not
    /// fetched twice (the running download's result is returned).
    /// </summary>
    public Task<DownloadResult> Enqueue(Uri address, DataLibrary library, IProgress<DownloadStatus>? progress, CancellationToken cancellationToken)
    {
        Task<DownloadResult> task;
        lock (_lock)
        {
            // A repeated request shares the first one's task: its own library, progress and token
            // go unused, and ItemAdded is not raised.
            if (_running.TryGetValue(address, out var running))
                return running;
            // Run's cleanup needs the same lock, so it cannot remove the address from another
            // thread before it is stored here. The completion check keeps an already finished task
            // from being stored with nothing left to remove it.
            task = Run(address, library, progress, cancellationToken);
            if (!task.IsCompleted)
                _running[address] = task;
        }
        // Raised after the lock is released, so a slow handler does not hold up other callers.
        ItemAdded?.Invoke();
        return task;
    }

    private async Task<DownloadResult> Run(Uri address, DataLibrary library, IProgress<DownloadStatus>? progress, CancellationToken cancellationToken)
    {
        try
        {
            // Gives control back to Enqueue at once, so that progress handlers and the request do
            // not run inside its lock.
            await Task.Yield();
            return await DownloadLevel(address, library, progress, cancellationToken).ConfigureAwait(true);
        }
        finally
        {
            // Runs after success, failure or exception, so the address can be queued again. Until
            // then it counts as running, installation included.
            lock (_lock)
                _running.Remove(address);
        }
    }

    /// <summary>
    /// Fetches the archive and installs it. Never throws for a failed request, a refused address, a
    /// time-out or a cancellation: the result says what happened. The temporary file is gone afterwards.
    /// </summary>
    public async Task<DownloadResult> DownloadLevel(Uri address, DataLibrary library, IProgress<DownloadStatus>? progress,
        CancellationToken cancellationToken)
    {
        progress?.Report(new DownloadStatus(DownloadState.Downloading, 0));
        // Either failure is set or path names a complete file, which this method must then delete.
        var (path, failure) = await Fetch(address, progress, cancellationToken).ConfigureAwait(true);
        if (failure is not null)
        {
            progress?.Report(new DownloadStatus(failure.State, 0));
            Log.Warning($"The download of \"{address}\" did not finish: {failure.Reason}.");
            return failure;
        }

        try
        {
            progress?.Report(new DownloadStatus(DownloadState.Extracting, 0));
            var installing = progress is null ? null : new StageProgress(progress);
            var archive = new QueuedArchive(path!, ArchiveName(address), ArchiveOrigin.Downloaded);
            var report = await _installer.InstallArchive(library, archive, installing, cancellationToken).ConfigureAwait(true);
            progress?.Report(new DownloadStatus(DownloadState.Done, 1f));
            return new DownloadResult(address, DownloadState.Done, "", report);
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            progress?.Report(new DownloadStatus(DownloadState.Cancelled, 0));
            return new DownloadResult(address, DownloadState.Cancelled, "The download was cancelled");
        }
        finally
        {
            TemporaryFolders.Delete(path!);
        }
    }

    /// <summary>
    /// Returns the path with a null failure, or a null path with the reason. It awaits without the
    /// caller's context, so progress reports from the body loop may arrive on a pool thread.
    /// </summary>
    private async Task<(string? Path, DownloadResult? Failure)> Fetch(Uri address, IProgress<DownloadStatus>? progress, CancellationToken cancellationToken)
    {
        if (!IsWebAddress(address))
            return (null, Failed(address, "only http and https addresses are downloaded"));

        // The tokens form a chain: the caller's cancels overall, and overall cancels idle.
        // Requests, reads and writes therefore need only the idle token to obey all three.
        using var overall = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        overall.CancelAfter(Limits.Timeout);
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(overall.Token);
        // Declared outside the try so that the catch blocks can delete a partial file.
        string? path = null;
        try
        {
            var current = address;
            HttpResponseMessage response;
            for (var redirects = 0; ; redirects++)
            {
                // Each call restarts the countdown, so the limit applies to one wait and not to
                // the sum of them.
                idle.CancelAfter(Limits.IdleTimeout);
                using var request = new HttpRequestMessage(HttpMethod.Get, current);
                response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
                // A 3xx answer without a Location also leaves the loop, and then fails the success
                // check below.
                if ((int)response.StatusCode is < 300 or >= 400 || response.Headers.Location is not { } location)
                    break;
                response.Dispose();
                // A relative Location is resolved against the current hop: from /x/y.zip,
                // "../z.zip" gives /z.zip on the same server.
                var next = location.IsAbsoluteUri ? location : new Uri(current, location);
                if (!IsWebAddress(next))
                    return (null, Failed(address, $"the server sent the download on to a {next.Scheme}: address; only http and https are followed"));
                // With a limit of 5, counts 0 to 4 are followed and the sixth redirect is refused.
                if (redirects >= Limits.MaxRedirects)
                    return (null, Failed(address, $"the server redirected more than {Limits.MaxRedirects} times"));
                current = next;
            }

            using (response)
            {
                if (!response.IsSuccessStatusCode)
                    return (null, Failed(address, $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}"));
                // Zero stands for a size the server did not announce.
                var announced = response.Content.Headers.ContentLength ?? 0;
                if (announced > Limits.MaxBytes)
                    return (null, Failed(address, $"the archive is {LevelArchive.Size(announced)}; at most {LevelArchive.Size(Limits.MaxBytes)} are downloaded"));

                path = TemporaryFolders.MakeTemporaryPath(_installer.Folders.DataFolder, ".download");
                Directory.CreateDirectory(_installer.Folders.DataFolder);
                var buffer = new byte[BufferSize];
                long received = 0, reported = 0;
                await using var input = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
                // A buffer size of 1 turns off FileStream's own buffering, as the reads already
                // come in large blocks. CreateNew fails rather than overwrite an existing file.
                await using var output = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.Asynchronous);
                while (true)
                {
                    idle.CancelAfter(Limits.IdleTimeout);
                    var read = await input.ReadAsync(buffer, idle.Token).ConfigureAwait(false);
                    if (read == 0)
                        break;
                    received += read;
                    // Checked before writing, so the file never grows past MaxBytes even when no
                    // size, or a false one, was announced.
                    if (received > Limits.MaxBytes)
                        return (Discard(path), Failed(address, $"the archive is larger than {LevelArchive.Size(Limits.MaxBytes)}"));
                    await output.WriteAsync(buffer.AsMemory(0, read), idle.Token).ConfigureAwait(false);
                    // Reports after at least 262,144 new bytes (256 KiB, four full reads) or on
                    // reaching the announced size, to spare the listener a call per read.
                    if (received - reported >= 1 << 18 || received == announced)
                    {
                        reported = received;
                        progress?.Report(Status(received, announced));
                    }
                }
                // A short body would be a truncated archive. Without an announced size this cannot
                // be checked.
                if (announced > 0 && received < announced)
                    return (Discard(path), Failed(address, $"the connection closed after {LevelArchive.Size(received)} of {LevelArchive.Size(announced)}"));
                progress?.Report(Status(received, announced));
                return (path, null);
            }
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            // This handler must come first: the caller's cancellation also cancels overall, and
            // would otherwise be reported as a time-out.
            Discard(path);
            return (null, new DownloadResult(address, DownloadState.Cancelled, "The download was cancelled"));
        }
        catch (OperationCanceledException)
        {
            Discard(path);
            // If overall has not fired, the idle countdown ran out.
            return (null, Failed(address, overall.IsCancellationRequested
                ? $"it took longer than {Duration(Limits.Timeout)}"
                : $"the server sent nothing for {Duration(Limits.IdleTimeout)}"));
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException)
        {
            Discard(path);
            return (null, Failed(address, e.Message));
        }
    }

    /// <summary>
    /// 90 seconds gives "1.5 minutes", 30 seconds gives "30 seconds".
    /// </summary>
    private static string Duration(TimeSpan span) => span.TotalMinutes >= 1
        ? string.Format(CultureInfo.InvariantCulture, "{0:0.#} minutes", span.TotalMinutes)
        : string.Format(CultureInfo.InvariantCulture, "{0:0.#} seconds", span.TotalSeconds);

    private static DownloadStatus Status(long received, long announced)
    {
        // Taking the larger number keeps the share at 1 or below when more arrives than announced;
        // 1 MiB of 4 MiB gives 0.25. The zero test avoids dividing 0 by 0.
        var total = Math.Max(received, announced);
        return new DownloadStatus(DownloadState.Downloading, total == 0 ? 0 : Math.Clamp(received / (float)total, 0, 1), received, announced);
    }

    /// <summary>
    /// Returns null in every case, so it can fill the path slot of a failed result while deleting
    /// the file.
    /// </summary>
    private static string? Discard(string? path)
    {
        if (path is not null)
            TemporaryFolders.Delete(path);
        return null;
    }

    private static DownloadResult Failed(Uri address, string why) =>
        new(address, DownloadState.Failed, "The download failed: " + why);

    /// <summary>The file name the address ends in, for the installation report; the host when it names none.</summary>
    private static string ArchiveName(Uri address)
    {
        // "/packs/My%20Level.zip" gives "My Level.zip", and "/packs/" gives "packs" before
        // cleaning.
        var name = Uri.UnescapeDataString(address.Segments.LastOrDefault() ?? "").Trim('/');
        return FolderNames.TryClean(name, out var clean) ? clean : address.IdnHost;
    }

    /// <summary>
    /// Disposes the message handler as well, including one passed to the constructor.
    /// </summary>
    public void Dispose() => _client.Dispose();

    /// <summary>Passes the installation's share done on as the extracting state's progress.</summary>
    private sealed class StageProgress(IProgress<DownloadStatus> target) : IProgress<InstallationProgress>
    {
        /// <summary>
        /// The fraction starts afresh for this state and does not continue the download's.
        /// </summary>
        public void Report(InstallationProgress value) => target.Report(new DownloadStatus(DownloadState.Extracting, value.Fraction));
    }
}
