using System.Collections.Concurrent;

namespace Rondo.Core.Tests;

/// <summary>
/// Collects every log line of the test run. Tests run in parallel, so each one looks only at the
/// lines that name its own temporary folder.
/// </summary>
public static class CapturedLog
{
    private static readonly ConcurrentQueue<(LogLevel Level, string Message, Exception? Exception)> Lines = new();

    static CapturedLog()
    {
        Log.Sink = (level, message, exception) => Lines.Enqueue((level, message, exception));
    }

    public static void Install()
    {
    }

    public static IReadOnlyList<(LogLevel Level, string Message)> Mentioning(string text)
    {
        Install();
        return Lines.Where(l => l.Message.Contains(text, StringComparison.Ordinal)).Select(l => (l.Level, l.Message)).ToArray();
    }

    public static IReadOnlyList<(LogLevel Level, string Message, Exception? Exception)> All => Lines.ToArray();
}
