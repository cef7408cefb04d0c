using System.Collections.Concurrent;

namespace Rondo.Core.Tests;

/// <summary>
/// Collects every log line of the test run through one sink installed for the whole process. Tests
/// run in parallel, so a test either looks only at the lines that name its own temporary folder, or
/// opens a scope that receives the lines written by its own flow of execution.
/// </summary>
public static class CapturedLog
{
    private static readonly ConcurrentQueue<(LogLevel Level, string Message, Exception? Exception)> Lines = new();
    private static readonly AsyncLocal<ConcurrentQueue<(LogLevel Level, string Message)>?> Scope = new();

    static CapturedLog()
    {
        Log.Sink = (level, message, exception) =>
        {
            Lines.Enqueue((level, message, exception));
            Scope.Value?.Enqueue((level, message));
        };
    }

    public static void Install()
    {
    }

    /// <summary>Sends the lines logged by the calling flow (and the tasks it starts) to <paramref name="lines"/> too.</summary>
    internal static IDisposable BeginScope(ConcurrentQueue<(LogLevel Level, string Message)> lines)
    {
        var previous = Scope.Value;
        Scope.Value = lines;
        return new ScopeEnd(previous);
    }

    public static IReadOnlyList<(LogLevel Level, string Message)> Mentioning(string text)
    {
        Install();
        return Lines.Where(l => l.Message.Contains(text, StringComparison.Ordinal)).Select(l => (l.Level, l.Message)).ToArray();
    }

    public static IReadOnlyList<(LogLevel Level, string Message, Exception? Exception)> All => Lines.ToArray();

    private sealed class ScopeEnd(ConcurrentQueue<(LogLevel Level, string Message)>? previous) : IDisposable
    {
        public void Dispose() => Scope.Value = previous;
    }
}
