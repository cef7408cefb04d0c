using System.Collections.Concurrent;
using System.Runtime.CompilerServices;

namespace Rondo.Core.Tests;

/// <summary>
/// Collects every log line of the test run. Tests run in parallel, so each one looks only at the
/// lines that name its own temporary folder.
/// </summary>
public static class CapturedLog
{
    private static readonly ConcurrentQueue<(LogLevel Level, string Message, Exception? Exception)> Lines = new();

    /// <summary>Installed when the test assembly loads, before any test can log.</summary>
#pragma warning disable CA2255 // a test assembly is the place for a module initializer
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() =>
        Log.Sink = (level, message, exception) => Lines.Enqueue((level, message, exception));

    public static IReadOnlyList<(LogLevel Level, string Message)> Mentioning(string text) =>
        Lines.Where(l => l.Message.Contains(text, StringComparison.Ordinal)).Select(l => (l.Level, l.Message)).ToArray();

    public static IReadOnlyList<(LogLevel Level, string Message, Exception? Exception)> All => Lines.ToArray();
}
