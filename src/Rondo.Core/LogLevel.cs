namespace Rondo.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
