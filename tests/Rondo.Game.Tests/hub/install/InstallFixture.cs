using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Rondo.Engine.UI;
using Rondo.Game.Hub.Install;

namespace Rondo.Game.Tests.Hub.Install;

/// <summary>The Hub fixture with the process's installer pointed at its data folder, and helpers to make archives and tap.</summary>
public sealed class InstallFixture : IDisposable
{
    public readonly HubFixture hub = new();

    public InstallFixture() => HubInstallation.Reset();

    public string Root => hub.root;

    /// <summary>A level archive (maidata at its root) in a folder outside the data folder.</summary>
    public string MakeLevelArchive(string name, string title)
    {
        var folder = Path.Combine(Root, "outside");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
        using (var writer = new StreamWriter(zip.CreateEntry("maidata.txt").Open()))
            writer.Write($"&title={title}\n&artist=Tester\n&inote_2=1,E\n");
        using (var track = zip.CreateEntry("track.wav").Open())
            track.Write(new byte[64]);
        return path;
    }

    /// <summary>A file named like an archive that is no zip at all.</summary>
    public string MakeBrokenArchive(string name)
    {
        var folder = Path.Combine(Root, "outside");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, "this is not a zip archive, only words"u8.ToArray());
        return path;
    }

    public static Vector2 PixelOf(RectTransform rect)
    {
        var (min, max) = rect.Rect;
        return Vector2.Transform(min + (max - min) * 0.5f, rect.LocalToPixels);
    }

    /// <summary>A finger down and up on the middle of <paramref name="rect"/>.</summary>
    public void Tap(RectTransform rect)
    {
        var at = PixelOf(rect);
        hub.host.Input.Down(7, at);
        hub.host.Step(2);
        hub.host.Input.Up(7, at);
        hub.host.Step(2);
    }

    /// <summary>Steps frames, giving worker threads real time, until <paramref name="condition"/> holds (at most 20 s).</summary>
    public bool WaitFor(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        return hub.host.StepUntil(() =>
        {
            if (condition())
                return true;
            Thread.Sleep(2);
            return clock.Elapsed > TimeSpan.FromSeconds(20);
        }, int.MaxValue) && condition();
    }

    public void Press(Engine.Input.Key key)
    {
        hub.host.Input.KeyDown(key);
        hub.host.Step(2);
        hub.host.Input.KeyUp(key);
        hub.host.Step(2);
    }

    public void Dispose()
    {
        HubInstallation.Reset();
        hub.Dispose();
    }
}

/// <summary>An HTTP server on 127.0.0.1 that answers every request with the bytes of one file, counting requests.</summary>
public sealed class ArchiveServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Task _serving;
    private readonly byte[] _body;
    public int requests;

    public ArchiveServer(byte[] body)
    {
        _body = body;
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        _listener.Start();
        // On the thread pool: started from a test, the loop would otherwise capture the test's context and answer
        // only while frames run, and its last continuation (the listener closing) would be left for the test to await.
        _serving = Task.Run(Serve);
    }

    public int Port { get; }

    public Uri Address(string path) => new($"http://127.0.0.1:{Port}/{path}");

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            Interlocked.Increment(ref requests);
            context.Response.ContentType = "application/zip";
            context.Response.ContentLength64 = _body.Length;
            await context.Response.OutputStream.WriteAsync(_body);
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        // The loop ends once the listener is closed; nothing of it outlives the test.
        ((IAsyncResult)_serving).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(10));
    }
}
