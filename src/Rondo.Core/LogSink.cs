namespace Rondo.Core;

/// <summary>Where log lines go; the engine installs its own, which also feeds the error log files.</summary>
public delegate void LogSink(LogLevel level, string message, Exception? exception);
