using System.Diagnostics;
using Rondo.Core;

namespace Rondo.Engine.Logging;

/// <summary>
/// Where <see cref="Log"/>'s lines go while the engine runs: standard error (from <see cref="ConsoleLevel"/> up)
/// and every <see cref="MessageLogged"/> listener, such as a file logger. Code logs through <see cref="Log"/>;
/// this only delivers. Safe to call from any thread.
/// </summary>
public static class EngineLogSink
{
    private static readonly object Gate = new();

    /// <summary>Raised for every message, on the thread that logged it.</summary>
    public static event Action<LogMessage>? MessageLogged;

    /// <summary>The least severe level written to standard error; null writes nothing there.</summary>
    public static LogLevel? ConsoleLevel { get; set; } = LogLevel.Info;

    /// <summary>Makes this the sink of <see cref="Log"/> (every host does on creation).</summary>
    public static void Install() => Log.Sink = Write;

    /// <summary>
    /// Delivers one line. An exception is summed up in the text; an error carries a stack trace: the
    /// exception's, or else that of the code that called <see cref="Log"/>.
    /// </summary>
    public static void Write(LogLevel level, string message, Exception? exception)
    {
        var text = exception is null ? message : $"{message}: {exception.GetType().Name}: {exception.Message}";
        var stackTrace = level < LogLevel.Error ? ""
            : exception is not null ? exception.ToString()
            : new StackTrace(2, true).ToString(); // above this sink and Log
        var entry = new LogMessage(level, text, stackTrace, exception);
        // Debug lines are only made when asked for, so they are shown whenever the console shows anything.
        if (ConsoleLevel is { } min && (level >= min || level == LogLevel.Debug))
        {
            lock (Gate)
            {
                Console.Error.WriteLine($"[{level}] {text}");
                if (exception is not null && stackTrace.Length > 0) Console.Error.WriteLine(stackTrace);
            }
        }
        var listeners = MessageLogged;
        if (listeners is null) return;
        foreach (Action<LogMessage> listener in listeners.GetInvocationList())
        {
            try { listener(entry); }
            catch (Exception e) { Console.Error.WriteLine($"[Error] a log listener failed: {e.Message}"); }
        }
    }
}
