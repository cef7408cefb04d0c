using Rondo.Core;

namespace Rondo.Engine.Logging;

/// <summary>
/// One line of the log as the engine delivers it: its level, text (with the exception summed up), a stack
/// trace for errors (possibly empty) and the exception, if one was logged.
/// </summary>
public readonly record struct LogMessage(LogLevel Level, string Text, string StackTrace, Exception? Exception = null);
