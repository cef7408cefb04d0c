namespace Rondo.Engine.Logging;

/// <summary>Severity of a log message, from least to most severe.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
    Exception,
}
