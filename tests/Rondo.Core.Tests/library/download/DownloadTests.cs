/*
 * Checks downloading a level from an HTTP address through to its installation, against a local
 * server whose replies each test writes itself. LevelDownloadQueue fetches the archive under
 * DownloadLimits, hands it to an ArchiveInstaller and returns a result with a state and a reason.
 * Failures and cancellation arrive as states, not exceptions, and the tests then check that no
 * temporary files remain. DeepLink only parses a link into a request; fetching starts when that
 * request is passed to Confirm.
 */
using Rondo.Core.Library.Download;
using Rondo.Core.Library.Install;
using Rondo.Core.Tests.Library.Install;

namespace Rondo.Core.Tests.Library.Download;

[Collection(LibraryCollection.Name)]
public class DownloadTests
{
    /// <summary>
    /// A working level padded with 2 MiB of random bytes. Random data hardly compresses, so the
    /// archive stays well above the 1 MiB cap used below and takes several writes to send.
    /// </summary>
    private static readonly byte[] Level = new TestArchive().Level("", "Downloaded")
        .Add("pv.mp4", Random.Shared.GetItems<byte>(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray(), 2 << 20)).ToBytes();

    private static LevelDownloadQueue Queue(TempLibrary temp, DownloadLimits? limits = null) =>
        new(new ArchiveInstaller(temp.Folders.DataFolder), limits);

    /// <summary>
    /// Sends the body in pieces of 256 KiB with 20 ms between them. For a little over 2 MiB that is
    /// at least eight pieces, or some 160 ms, long enough for a test to observe or interrupt the
    /// download. The Content-Length header gives the receiver the total it needs to work out a
    /// fraction.
    /// </summary>
    private static async Task Slowly(Stream stream, byte[] body, CancellationToken token)
    {
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n"), token);
        for (var i = 0; i < body.Length; i += 1 << 18)
        {
            await stream.WriteAsync(body.AsMemory(i, Math.Min(1 << 18, body.Length - i)), token);
            await stream.FlushAsync(token);
            await Task.Delay(20, token);
        }
    }

    [Fact]
    public async Task ADownloadReportsItsProgressAndInstallsTheLevel()
    {
        using var temp = new TempLibrary();
        await using var server = new LocalHttpServer((_, stream, token) => Slowly(stream, Level, token));
        using var queue = Queue(temp);
        var statuses = new List<DownloadStatus>();

        var result = await queue.DownloadLevel(server.Address("/levels/song.lmz"), temp.Library,
            new SynchronousProgress<DownloadStatus>(statuses.Add), CancellationToken.None);

        Assert.True(result.State == DownloadState.Done, result.Reason);
        Assert.Equal("Downloaded.Artist.Me", Assert.Single(result.Installation!.Levels).relativePath);
        var downloading = statuses.Where(s => s.State == DownloadState.Downloading).Select(s => s.Progress).ToArray();
        // At least eight pieces are sent, so asking for three values strictly between 0 and 1
        // leaves room for reads that merge pieces.
        Assert.True(downloading.Count(p => p is > 0 and < 1) >= 3, "the progress moves during the download");
        // Comparing the values with their sorted copy checks that the progress never goes back;
        // equal neighbours are allowed.
        Assert.Equal(downloading.Order(), downloading);
        Assert.Equal(1f, downloading[^1]);
        Assert.Contains(statuses, s => s.State == DownloadState.Extracting);
        Assert.Equal(new DownloadStatus(DownloadState.Done, 1f), statuses[^1]);
        Assert.Empty(ArchiveSafetyTests.TemporaryLeft(temp));
    }

    [Fact]
    public async Task CancellingStopsTheDownloadAndLeavesNothingBehind()
    {
        using var temp = new TempLibrary();
        await using var server = new LocalHttpServer((_, stream, token) => Slowly(stream, Level, token));
        using var queue = Queue(temp);
        using var cancel = new CancellationTokenSource();
        var progress = new SynchronousProgress<DownloadStatus>(s =>
        {
            // Cancelling from inside the progress report, once bytes have arrived, makes sure that
            // the body is under way and not yet complete.
            if (s.ReceivedBytes > 0)
                cancel.Cancel();
        });

        var result = await queue.DownloadLevel(server.Address("/song.lmz"), temp.Library, progress, cancel.Token);

        Assert.Equal(DownloadState.Cancelled, result.State);
        Assert.Empty(temp.Library.LevelMetadata);
        Assert.Empty(ArchiveSafetyTests.TemporaryLeft(temp));
    }

    /// <summary>
    /// The archive is over 2 MiB and the cap is 1 &lt;&lt; 20 bytes, shown to the player as "1 MB".
    /// The cap has to hold both when the reply states its length and when the size shows only as
    /// bytes come in.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task AnArchiveOverTheSizeCapIsRefused(bool announced)
    {
        using var temp = new TempLibrary();
        await using var server = new LocalHttpServer(async (_, stream, token) =>
        {
            if (announced)
            {
                await LocalHttpServer.Respond(stream, 200, "OK", Level);
                return;
            }
            // No length given: the cap is met while reading.
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n"u8.ToArray(), token);
            await stream.WriteAsync(Level, token);
        });
        using var queue = Queue(temp, DownloadLimits.Default with { MaxBytes = 1 << 20 });

        var result = await queue.DownloadLevel(server.Address("/big.lmz"), temp.Library, null, CancellationToken.None);

        Assert.Equal(DownloadState.Failed, result.State);
        Assert.Contains("1 MB", result.Reason, StringComparison.Ordinal);
        Assert.Empty(ArchiveSafetyTests.TemporaryLeft(temp));
    }

    [Fact]
    public async Task AServerThatFallsSilentTimesOut()
    {
        using var temp = new TempLibrary();
        await using var server = new LocalHttpServer(async (_, stream, token) =>
        {
            // Promises 100000 bytes and sends two, so the wait that times out is in the middle of
            // the body and not before the headers.
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 100000\r\n\r\nPK"u8.ToArray(), token);
            // The handler stays here until its token is cancelled, which keeps the connection open
            // but silent.
            await Task.Delay(Timeout.Infinite, token);
        });
        using var queue = Queue(temp, DownloadLimits.Default with { IdleTimeout = TimeSpan.FromMilliseconds(300) });

        var result = await queue.DownloadLevel(server.Address("/stall.lmz"), temp.Library, null, CancellationToken.None);

        Assert.Equal(DownloadState.Failed, result.State);
        Assert.Contains("sent nothing", result.Reason, StringComparison.Ordinal);
        Assert.Empty(ArchiveSafetyTests.TemporaryLeft(temp));
    }

    /// <summary>
    /// A server that keeps sending a little never trips the idle limit, so a second limit on the
    /// whole download is needed.
    /// </summary>
    [Fact]
    public async Task AServerThatTricklesForeverMeetsTheOverallTimeOut()
    {
        using var temp = new TempLibrary();
        await using var server = new LocalHttpServer(async (_, stream, token) =>
        {
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 100000000\r\n\r\n"u8.ToArray(), token);
            while (true)
            {
                await stream.WriteAsync(new byte[16], token);
                await stream.FlushAsync(token);
                await Task.Delay(50, token);
            }
        });
        // Sixteen bytes come about each 50 ms, far inside the idle limit of 5 s, so only the
        // overall limit of 600 ms can end this. By then roughly 200 of the promised 100000000
        // bytes have arrived.
        using var queue = Queue(temp, DownloadLimits.Default with { Timeout = TimeSpan.FromMilliseconds(600), IdleTimeout = TimeSpan.FromSeconds(5) });

        var result = await queue.DownloadLevel(server.Address("/slow.lmz"), temp.Library, null, CancellationToken.None);

        Assert.Equal(DownloadState.Failed, result.State);
        Assert.Contains("took longer than", result.Reason, StringComparison.Ordinal);
        Assert.Empty(ArchiveSafetyTests.TemporaryLeft(temp));
    }

    /// <summary>
    /// The scheme is checked again on a redirect, not only on the first address, and the reason
    /// names the refused scheme, as in "a file: address".
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd", "file")]
    [InlineData("ftp://127.0.0.1/level.lmz", "ftp")]
    [InlineData("rondo://download?url=x", "rondo")]
    public async Task ARedirectToAnAddressThatIsNotHttpIsNotFollowed(string location, string scheme)
    {
        using var temp = new TempLibrary();
        await using var server = new LocalHttpServer((_, stream, _) =>
            LocalHttpServer.Respond(stream, 302, "Found", [], $"Location: {location}\r\n"));
        using var queue = Queue(temp);

        var result = await queue.DownloadLevel(server.Address("/go"), temp.Library, null, CancellationToken.None);

        Assert.Equal(DownloadState.Failed, result.State);
        Assert.Contains($"a {scheme}: address", result.Reason, StringComparison.Ordinal);
        // Only the request for /go reached the server.
        Assert.Equal(1, server.Requests);
    }

    /// <summary>
    /// The Location here is relative and has to be resolved against the address that was asked for.
    /// The two requests are /go and the file itself.
    /// </summary>
    [Fact]
    public async Task AnHttpRedirectIsFollowed()
    {
        using var temp = new TempLibrary();
        await using var server = new LocalHttpServer((path, stream, _) => path == "/go"
            ? LocalHttpServer.Respond(stream, 301, "Moved", [], "Location: /files/song.lmz\r\n")
            : LocalHttpServer.Respond(stream, 200, "OK", Level));
        using var queue = Queue(temp);

        var result = await queue.DownloadLevel(server.Address("/go"), temp.Library, null, CancellationToken.None);

        Assert.True(result.State == DownloadState.Done, result.Reason);
        Assert.Equal(2, server.Requests);
    }

    /// <summary>
    /// An error status ends the download before its body is taken for an archive. The reason
    /// carries the status code and text, and Failed is reported to the progress exactly once.
    /// </summary>
    [Fact]
    public async Task AFailedRequestReportsFailedOnceAndInstallsNothing()
    {
        using var temp = new TempLibrary();
        await using var server = new LocalHttpServer((_, stream, _) => LocalHttpServer.Respond(stream, 404, "Not Found", "gone"u8.ToArray()));
        using var queue = Queue(temp);
        var statuses = new List<DownloadStatus>();

        var result = await queue.DownloadLevel(server.Address("/missing.lmz"), temp.Library, new SynchronousProgress<DownloadStatus>(statuses.Add), CancellationToken.None);

        Assert.Equal("The download failed: the server answered 404 Not Found", result.Reason);
        Assert.Single(statuses, s => s.State == DownloadState.Failed);
        Assert.Null(result.Installation);
    }

    [Fact]
    public async Task ADeepLinkFetchesNothingUntilThePlayerConfirmsIt()
    {
        using var temp = new TempLibrary();
        await using var server = new LocalHttpServer((_, stream, _) => LocalHttpServer.Respond(stream, 200, "OK", Level));
        using var queue = Queue(temp);
        var address = server.Address("/packs/my%20song.lmz");

        // EscapeDataString turns the %20 of the address into %2520, so the link has to be
        // unescaped exactly once for the two addresses to be equal below.
        var request = DeepLink.TryParse("rondo://download?url=" + Uri.EscapeDataString(address.AbsoluteUri), out var reason);

        Assert.NotNull(request);
        Assert.Equal(address, request.Address);
        Assert.Equal("127.0.0.1", request.Host);
        // Gives a request started in the background time to reach the server before the count is
        // checked.
        await Task.Delay(100);
        Assert.Equal(0, server.Requests);

        var result = await queue.Confirm(request, temp.Library, null, CancellationToken.None);

        Assert.True(result.State == DownloadState.Done, result.Reason);
        Assert.Equal(1, server.Requests);
        Assert.Single(result.Installation!.Levels);
        Assert.True(result.Installation.Failures.IsEmpty);
    }

    [Theory]
    [InlineData("rondo://download?url=file%3A%2F%2F%2Fetc%2Fpasswd", "only http and https")]
    [InlineData("rondo://download?url=ftp%3A%2F%2Fexample.org%2Fa.lmz", "only http and https")]
    [InlineData("rondo://download?url=javascript%3Aalert(1)", "only http and https")]
    [InlineData("rondo://download", "names no address")]
    [InlineData("rondo://download?url=", "names no address")]
    [InlineData("rondo://play?url=https%3A%2F%2Fexample.org%2Fa.lmz", "only \"download\"")]
    [InlineData("https://example.org/a.lmz", "not a rondo:// link")]
    [InlineData("rondo://download?url=https%3A%2F%2Fgood.example%40evil.example%2Fa.lmz", "user name")]
    [InlineData("rondo://download?url=https%3A%2F%2Fa.example%2F1.lmz&url=https%3A%2F%2Fb.example%2F2.lmz", "more than one")]
    public void ALinkThatIsNotAPlainWebDownloadIsRefused(string link, string reason)
    {
        Assert.Null(DeepLink.TryParse(link, out var why));
        Assert.Contains(reason, why, StringComparison.Ordinal);
    }

    /// <summary>
    /// Asking again for an address that is still in the queue returns the task already running, so
    /// both callers share one download and one result.
    /// </summary>
    [Fact]
    public async Task TheSameAddressQueuedTwiceIsFetchedOnce()
    {
        using var temp = new TempLibrary();
        await using var server = new LocalHttpServer((_, stream, token) => Slowly(stream, Level, token));
        using var queue = Queue(temp);
        var address = server.Address("/song.lmz");

        var first = queue.Enqueue(address, temp.Library, null, CancellationToken.None);
        var second = queue.Enqueue(address, temp.Library, null, CancellationToken.None);
        // Read while the first download is still running; the slow server makes sure of that. The
        // address is listed once, and it leaves the queue when the download ends.
        Assert.Equal([address], queue.Queue);
        await Task.WhenAll(first, second);

        Assert.Same(first, second);
        Assert.Equal(1, server.Requests);
        Assert.Empty(queue.Queue);
    }
}
