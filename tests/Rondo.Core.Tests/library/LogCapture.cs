using System.Collections.Concurrent;
using Rondo.Core;

namespace Rondo.Core.Tests.Library;

/// <summary>Records the log lines written while it is installed, passing them on to the previous sink.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly LogSink _previous;

    public LogCapture()
    {
        _previous = Log.Sink;
        Log.Sink = (level, message, exception) =>
        {
            Lines.Enqueue((level, message));
            _previous(level, message, exception);
        };
    }

    public ConcurrentQueue<(LogLevel Level, string Message)> Lines { get; } = new();

    public bool Has(LogLevel level, string fragment) => Lines.Any(l => l.Level == level && l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Log.Sink = _previous;
}
