using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Rondo.Game.Tests.Hub;

/// <summary>A one-document HTTP server on 127.0.0.1 that answers every request with the body given.</summary>
public sealed class ReleaseServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Task _serving;
    private readonly string _body;
    private readonly int _status;
    public int requests;
    public string? accept;

    public ReleaseServer(string body, int status = 200)
    {
        _body = body;
        _status = status;
        Port = FreePort();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        // On the thread pool: started from a test, the loop would otherwise capture the test's context and answer
        // only while frames run, and its last continuation (the listener closing) would be left for the test to await.
        _serving = Task.Run(Serve);
    }

    public int Port { get; }

    public Uri Endpoint => new($"http://127.0.0.1:{Port}/releases/latest");

    /// <summary>An address where nothing listens: a port taken and let go at once.</summary>
    public static Uri Refused() => new($"http://127.0.0.1:{FreePort()}/releases/latest");

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                return;
            }
            Interlocked.Increment(ref requests);
            accept = context.Request.Headers["Accept"];
            var bytes = Encoding.UTF8.GetBytes(_body);
            context.Response.StatusCode = _status;
            context.Response.ContentType = "application/json";
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        _listener.Close();
        // The loop ends once the listener is closed; nothing of it outlives the test.
        ((IAsyncResult)_serving).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(10));
    }
}
