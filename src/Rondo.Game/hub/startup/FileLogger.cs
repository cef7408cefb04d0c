using System.Globalization;
using System.Text;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.Logging;

namespace Rondo.Game.Hub;

/// <summary>
/// Writes the errors of this run to files in the data folder ("MM.dd HH.m.s - log.txt"), 256 entries a file;
/// the files of the previous run are deleted at start. Warnings and plain lines are not written.
/// </summary>
public static class FileLogger
{
    public const int MaxEntries = 256;
    public const string Suffix = " - log.txt";

    private static readonly object Gate = new();
    private static int _entriesWritten;
    private static string? _filePath;
    private static FileStream? _fileStream;
    private static string _folder = "";

    /// <summary>The file being written, if any.</summary>
    public static string? FilePath => _filePath;

    /// <summary>The clock that names the files (local time); tests set it.</summary>
    public static Func<DateTime> Now { get; set; } = static () => DateTime.Now;

    /// <summary>Deletes the old log files, starts a new one and listens to the log and to quitting.</summary>
    public static void Initialize() => Initialize(DataFolder.Path);

    public static void Initialize(string folder)
    {
        lock (Gate)
        {
            Close();
            _folder = folder;
            try
            {
                foreach (var old in Directory.EnumerateFiles(folder, "*" + Suffix))
                    TryDelete(old);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // No folder to clean: the file below says whether one can be written at all.
            }
            StartFile();
        }
        EngineLogSink.MessageLogged -= OnMessage;
        EngineLogSink.MessageLogged += OnMessage;
        Application.Quitting -= OnQuit;
        Application.Quitting += OnQuit;
    }

    /// <summary>Flushes and closes the file and stops listening.</summary>
    public static void Shutdown() => OnQuit();

    private static void OnQuit()
    {
        EngineLogSink.MessageLogged -= OnMessage;
        Application.Quitting -= OnQuit;
        lock (Gate)
            Close();
    }

    /// <summary>The name for a file started at <paramref name="time"/>: two-digit month, day and hour; minutes and seconds as they are.</summary>
    public static string NameFor(DateTime time) => string.Format(CultureInfo.InvariantCulture, "{0:MM.dd HH.m.s}", time) + Suffix;

    private static void StartFile()
    {
        _entriesWritten = 0;
        var name = NameFor(Now());
        var path = Path.Combine(_folder, name);
        // Two files started within one second would share the name; each gets its own (" 2", " 3", …), so the
        // entries of one are never written into, or over, the other.
        for (var n = 2; File.Exists(path) && n < 10_000; n++)
            path = Path.Combine(_folder, name[..^Suffix.Length] + " " + n.ToString(CultureInfo.InvariantCulture) + Suffix);
        try
        {
            Directory.CreateDirectory(_folder);
            _fileStream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            _filePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fileStream = null;
            _filePath = null;
            Console.Error.WriteLine($"[Warning] The error log file \"{path}\" cannot be written: {e.Message}");
        }
    }

    private static void OnMessage(LogMessage message)
    {
        if (message.Level < LogLevel.Error)
            return;
        var type = message.Exception is not null ? "Exception" : "Error";
        var bytes = Encoding.UTF8.GetBytes("[" + type + "] " + message.Text + "\n" + message.StackTrace + "\n\n");
        lock (Gate)
        {
            if (_fileStream is not { } stream)
                return;
            try
            {
                stream.Write(bytes);
                stream.Flush();
            }
            catch (IOException)
            {
                return;
            }
            if (++_entriesWritten >= MaxEntries)
            {
                Close();
                StartFile();
            }
        }
    }

    private static void Close()
    {
        try
        {
            _fileStream?.Flush();
            _fileStream?.Dispose();
        }
        catch (IOException)
        {
        }
        _fileStream = null;
        _filePath = null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
