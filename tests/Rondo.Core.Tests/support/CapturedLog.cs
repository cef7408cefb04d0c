using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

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

    /// <summary>Installed when the test assembly loads, before any test can log.</summary>
#pragma warning disable CA2255 // a test assembly is the place for a module initializer
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() =>
        Log.Sink = (level, message, exception) =>
        {
            Lines.Enqueue((level, message, exception));
            Scope.Value?.Enqueue((level, message));
        };

    /// <summary>Sends the lines logged by the calling flow (and the tasks it starts) to <paramref name="lines"/> too.</summary>
    internal static IDisposable BeginScope(ConcurrentQueue<(LogLevel Level, string Message)> lines)
    {
        var previous = Scope.Value;
        Scope.Value = lines;
        return new ScopeEnd(previous);
    }

    public static IReadOnlyList<(LogLevel Level, string Message)> Mentioning(string text) =>
        Lines.Where(l => l.Message.Contains(text, StringComparison.Ordinal)).Select(l => (l.Level, l.Message)).ToArray();

    public static IReadOnlyList<(LogLevel Level, string Message, Exception? Exception)> All => Lines.ToArray();

    private sealed class ScopeEnd(ConcurrentQueue<(LogLevel Level, string Message)>? previous) : IDisposable
    {
        public void Dispose() => Scope.Value = previous;
    }
}
