using System.Diagnostics;

namespace Rondo.Engine.Logging;

/// <summary>
/// The engine log. Messages go to standard error (from <see cref="ConsoleLevel"/> up) and to every
/// <see cref="MessageLogged"/> listener, such as a file logger. Safe to call from any thread.
/// </summary>
public static class EngineLog
{
    private static readonly object Gate = new();

    /// <summary>Raised for every message, on the thread that logged it.</summary>
    public static event Action<LogMessage>? MessageLogged;

    /// <summary>The least severe level written to standard error; null writes nothing there.</summary>
    public static LogLevel? ConsoleLevel { get; set; } = LogLevel.Info;

    public static void Info(string text) => Write(LogLevel.Info, text, "");

    public static void Warning(string text) => Write(LogLevel.Warning, text, "");

    /// <summary>An error; the stack trace is the caller's.</summary>
    public static void Error(string text) => Write(LogLevel.Error, text, new StackTrace(1, true).ToString());

    /// <summary>An exception, with its own stack trace; <paramref name="context"/> says what was being done.</summary>
    public static void Exception(Exception exception, string? context = null)
    {
        var text = context is null ? $"{exception.GetType().Name}: {exception.Message}" : $"{context}: {exception.GetType().Name}: {exception.Message}";
        Write(LogLevel.Exception, text, exception.ToString());
    }

    /// <summary>Routes the lower layers' log (<see cref="Rondo.Core.Log"/>) into this one.</summary>
    public static void InstallCoreSink() => Rondo.Core.Log.Sink = FromCore;

    private static void FromCore(Rondo.Core.LogLevel level, string message, Exception? exception)
    {
        switch (level)
        {
            case Rondo.Core.LogLevel.Info: Info(message); break;
            case Rondo.Core.LogLevel.Warning: Warning(exception is null ? message : $"{message}: {exception.GetType().Name}: {exception.Message}"); break;
            default:
                if (exception is null) Write(LogLevel.Error, message, new StackTrace(2, true).ToString());
                else Exception(exception, message);
                break;
        }
    }

    public static void Write(LogLevel level, string text, string stackTrace)
    {
        var message = new LogMessage(level, text, stackTrace);
        if (ConsoleLevel is { } min && level >= min)
        {
            lock (Gate)
            {
                Console.Error.WriteLine($"[{level}] {text}");
                if (level >= LogLevel.Exception && stackTrace.Length > 0) Console.Error.WriteLine(stackTrace);
            }
        }
        var listeners = MessageLogged;
        if (listeners is null) return;
        foreach (Action<LogMessage> listener in listeners.GetInvocationList())
        {
            try { listener(message); }
            catch (Exception e) { Console.Error.WriteLine($"[Error] a log listener failed: {e.Message}"); }
        }
    }
}
