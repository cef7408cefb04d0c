using System.IO.Pipes;
using System.Security.Cryptography;
using System.Text;
using Rondo.Core;

namespace Rondo.Instance;

/// <summary>
/// One running copy per data folder. Two copies on one folder would each save their own library cache and
/// settings over the other's, so the first copy holds a lock on a file in the data folder; a later copy that
/// cannot take it hands its opened files to the first over a pipe only the same user can open, and exits.
/// </summary>
internal sealed class SingleInstance : IDisposable
{
    public const string LockFileName = "instance.lock";
    private const string PipeFolderName = "instance";
    private const int MaxItems = 256;
    private const int MaxItemLength = 4096;

    // The longest socket path every Unix accepts (sun_path is 104 bytes on some, 108 on Linux, with the NUL).
    private const int MaxSocketPath = 100;

    private readonly FileStream _lock;
    private readonly string _pipeName;
    private readonly CancellationTokenSource _stop = new();
    private Task? _listening;

    private SingleInstance(FileStream lockFile, string pipeName)
    {
        _lock = lockFile;
        _pipeName = pipeName;
    }

    /// <summary>
    /// Takes the data folder for this process: the claim, or null when another copy holds it. The lock is an
    /// open file held exclusively; the system releases it when the holder ends, however it ends. A data folder
    /// that cannot be written throws <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static SingleInstance? TryClaim(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        FileStream stream;
        try
        {
            stream = new FileStream(Path.Combine(dataFolder, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException)
        {
            // Held by another process. (A folder the user may not write is UnauthorizedAccessException: not a
            // second copy, the caller's to report.)
            return null;
        }
        // The holder's process id, for whoever looks at the file.
        stream.SetLength(0);
        var pid = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
        stream.Write(pid);
        stream.Flush();
        return new SingleInstance(stream, PipeName(dataFolder, createFolder: true));
    }

    /// <summary>
    /// Starts taking hand-overs from later copies on a background thread; <paramref name="received"/> gets each
    /// item (a full path or a link) on that thread.
    /// </summary>
    public void Listen(Action<string> received)
    {
        if (_listening is not null) throw new InvalidOperationException("Already listening.");
        if (!OperatingSystem.IsWindows() && File.Exists(_pipeName))
            File.Delete(_pipeName); // left by a copy that was killed; the lock proves it is gone
        _listening = Task.Run(() => ListenLoop(received, _stop.Token));
    }

    /// <summary>
    /// Hands <paramref name="items"/> to the copy that holds <paramref name="dataFolder"/>; false when none
    /// answered within <paramref name="timeout"/>. Paths are made absolute here: the other copy has its own
    /// working folder.
    /// </summary>
    public static bool HandOver(string dataFolder, IReadOnlyList<string> items, TimeSpan timeout)
    {
        try
        {
            using var client = new NamedPipeClientStream(".", PipeName(dataFolder, createFolder: false), PipeDirection.Out, PipeOptions.CurrentUserOnly);
            client.Connect(timeout);
            using var writer = new StreamWriter(client, new UTF8Encoding(false));
            foreach (var item in items)
                writer.Write(Absolute(item).Replace('\n', ' ') + "\n");
            writer.Flush();
            return true;
        }
        catch (Exception e) when (e is TimeoutException or IOException or UnauthorizedAccessException)
        {
            Log.Warning("The running copy of Rondo did not take the files", e);
            return false;
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listening?.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        if (!OperatingSystem.IsWindows())
        {
            try { File.Delete(_pipeName); }
            catch (IOException) { }
        }
        _lock.Dispose();
        _stop.Dispose();
    }

    private async Task ListenLoop(Action<string> received, CancellationToken token)
    {
        // The next server exists before the current one is closed: a copy that connects meanwhile waits in the
        // socket's queue, which closing the last server would drop.
        var next = CreateServer();
        try
        {
            while (!token.IsCancellationRequested)
            {
                var current = next;
                try
                {
                    await current.WaitForConnectionAsync(token).ConfigureAwait(false);
                    next = CreateServer();
                    await Receive(current, received, token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) { return; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A copy that went away mid-message, or another user's process the pipe refused.
                    Log.Warning("A hand-over from another copy failed", e);
                    if (ReferenceEquals(next, current)) next = CreateServer();
                }
                finally
                {
                    if (!ReferenceEquals(next, current)) await current.DisposeAsync().ConfigureAwait(false);
                }
            }
        }
        finally
        {
            await next.DisposeAsync().ConfigureAwait(false);
        }
    }

    private NamedPipeServerStream CreateServer() =>
        new(_pipeName, PipeDirection.In, NamedPipeServerStream.MaxAllowedServerInstances, PipeTransmissionMode.Byte,
            PipeOptions.Asynchronous | PipeOptions.CurrentUserOnly);

    private static async Task Receive(NamedPipeServerStream server, Action<string> received, CancellationToken token)
    {
        using var reader = new StreamReader(server, Encoding.UTF8, detectEncodingFromByteOrderMarks: false, leaveOpen: true);
        var count = 0;
        while (count < MaxItems && await reader.ReadLineAsync(token).ConfigureAwait(false) is { } line)
        {
            if (line.Length is 0 or > MaxItemLength) continue;
            count++;
            received(line);
        }
    }

    private static string Absolute(string item)
    {
        if (Uri.TryCreate(item, UriKind.Absolute, out var uri) && !uri.IsFile) return item; // a link
        try { return Path.GetFullPath(item); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return item; }
    }

    /// <summary>
    /// The pipe of the copy that holds <paramref name="dataFolder"/>. On Unix a socket in a folder of the data
    /// folder that only the owner may enter (and the pipe also checks the peer is the same user); when that path
    /// is too long for a socket, a name derived from the data folder in the system's temporary folder. On
    /// Windows a pipe name derived from the data folder, open to the current user only.
    /// </summary>
    internal static string PipeName(string dataFolder, bool createFolder)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder));
        if (OperatingSystem.IsWindows()) return DerivedName(full);

        var folder = Path.Combine(full, PipeFolderName);
        var socket = Path.Combine(folder, "pipe");
        if (Encoding.UTF8.GetByteCount(socket) > MaxSocketPath) return DerivedName(full);
        if (createFolder)
        {
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return socket;
    }

    // Only where it is used: hashing loads the system's cryptography library, which a start does not need otherwise.
    private static string DerivedName(string fullPath) =>
        "rondo-" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(fullPath)))[..16].ToLowerInvariant();
}
