namespace Rondo.Engine.Logging;

/// <summary>One message of the engine log: its level, text and (for errors) a stack trace, possibly empty.</summary>
public readonly record struct LogMessage(LogLevel Level, string Text, string StackTrace);
