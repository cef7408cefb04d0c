namespace Rondo.Audio;

/// <summary>The audio layer's one door to the log; kept small so it can be pointed at the engine's log.</summary>
internal static class AudioLog
{
    /// <summary>Where lines go; replaced by the program's log when there is one.</summary>
    public static Action<string, string> Sink { get; set; } = static (level, message) =>
        Console.Error.WriteLine($"[audio] {level}: {message}");

    public static void Info(string message) => Write("info", message);

    public static void Warning(string message) => Write("warning", message);

    public static void Error(string message) => Write("error", message);

    private static void Write(string level, string message)
    {
        try
        {
            Sink(level, message);
        }
        catch
        {
            // Logging must never take the audio layer down with it.
        }
    }
}
