using System.Collections.Concurrent;
using Rondo.Core;

namespace Rondo.Core.Tests.Library;

/// <summary>Records the log lines written by the current test's flow of execution while it is open.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly IDisposable _scope;

    public LogCapture() => _scope = CapturedLog.BeginScope(Lines);

    public ConcurrentQueue<(LogLevel Level, string Message)> Lines { get; } = new();

    public bool Has(LogLevel level, string fragment) => Lines.Any(l => l.Level == level && l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => _scope.Dispose();
}
