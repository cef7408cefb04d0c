namespace Rondo.Engine.Resources;

/// <summary>
/// Delivers opened files on the main thread at the start of a frame. Files that arrive while nobody listens
/// (program arguments, before the game has subscribed) wait until the first listener subscribes.
/// </summary>
public static class OpenedFiles
{
    private static readonly object Gate = new();
    private static readonly List<OpenedFile> Queue = new();
    private static Action<IReadOnlyList<OpenedFile>>? s_listeners;

    /// <summary>Raised on the main thread with the files opened since the last frame.</summary>
    public static event Action<IReadOnlyList<OpenedFile>>? Opened
    {
        add { lock (Gate) s_listeners += value; }
        remove { lock (Gate) s_listeners -= value; }
    }

    /// <summary>Queues a file from any thread; paths that are not existing files are ignored.</summary>
    public static bool Enqueue(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || !File.Exists(path)) return false;
        lock (Gate) Queue.Add(new OpenedFile(path));
        return true;
    }

    /// <summary>Queues every argument that names an existing file.</summary>
    public static void EnqueueArguments(IEnumerable<string> arguments)
    {
        foreach (var a in arguments) Enqueue(a);
    }

    /// <summary>Takes the waiting files without raising the event.</summary>
    public static IReadOnlyList<OpenedFile> TakePending()
    {
        lock (Gate)
        {
            var files = Queue.ToArray();
            Queue.Clear();
            return files;
        }
    }

    internal static void Reset()
    {
        lock (Gate)
        {
            Queue.Clear();
            s_listeners = null;
        }
    }

    internal static void Dispatch()
    {
        Action<IReadOnlyList<OpenedFile>>? listeners;
        OpenedFile[] files;
        lock (Gate)
        {
            if (Queue.Count == 0 || s_listeners is null) return;
            listeners = s_listeners;
            files = Queue.ToArray();
            Queue.Clear();
        }
        listeners(files);
    }
}
