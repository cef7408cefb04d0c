namespace Rondo.Core;

public enum LogLevel
{
    /// <summary>Detail for chasing a fault (press and judgement times); written only while <see cref="Log.DebugEnabled"/>.</summary>
    Debug = -1,
    Info,
    Warning,
    Error,
}
