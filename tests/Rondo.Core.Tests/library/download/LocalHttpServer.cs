/*
 * Serves raw HTTP to a test over a loopback socket. The constructor starts the listener and the
 * accept loop; Accept hands every connection to its own Serve task, which reads the request head,
 * counts it and passes the path and the open stream to the handler. One cancellation token,
 * cancelled in DisposeAsync, ends the loop, pending reads and handlers that heed it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Rondo.Core.Tests.Library.Download;

/// <summary>
/// A small HTTP server on 127.0.0.1 for the download tests: each request's path goes to the handler,
/// which writes the raw response (so a test can stall, lie about lengths or redirect anywhere).
/// </summary>
internal sealed class LocalHttpServer : IAsyncDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so Address has to read the real one from the
    /// started listener.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<string, Stream, CancellationToken, Task> _handler;
    private readonly Task _loop;
    private int _requests;

    public LocalHttpServer(Func<string, Stream, CancellationToken, Task> handler)
    {
        _handler = handler;
        _listener.Start();
        _loop = Task.Run(Accept);
    }

    public int Requests => Volatile.Read(ref _requests);

    public Uri Address(string path) => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{path}");

    public static async Task Respond(Stream stream, int status, string reason, byte[] body, string? extraHeaders = null, long? contentLength = null)
    {
        // The contentLength argument changes the header alone: with 10 and a 4-byte body, 10 is
        // announced and 4 are sent. Lines in extraHeaders must end in \r\n themselves, because the
        // blank line follows directly.
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Length: {contentLength ?? body.Length}\r\nConnection: close\r\n{extraHeaders}\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    private async Task Accept()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var header = new StringBuilder();
            var one = new byte[1];
            // Reading byte by byte stops exactly after the blank line, leaving anything later in
            // the stream to the handler.
            while (!header.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
            {
                if (await stream.ReadAsync(one, _stop.Token) == 0)
                    return;
                header.Append((char)one[0]);
            }
            Interlocked.Increment(ref _requests);
            var path = header.ToString().Split(' ')[1];
            try
            {
                await _handler(path, stream, _stop.Token);
            }
            catch (Exception) when (_stop.IsCancellationRequested)
            {
            }
            catch (IOException)
            {
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling comes first so that the filter in Accept sees the request when the pending
        // accept throws; the token source is disposed after the loop has ended.
        _stop.Cancel();
        _listener.Stop();
        await _loop;
        _stop.Dispose();
    }
}
