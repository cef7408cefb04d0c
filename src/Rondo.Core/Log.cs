namespace Rondo.Core;

/// <summary>
/// The one log: every layer, the engine included, writes here, and whoever hosts them decides where the
/// lines end up (the engine's host installs its sink). Until a sink is installed, lines go to standard error.
/// </summary>
public static class Log
{
    // Null means standard error. No field initialiser on purpose: a sink installed very early (a
    // module initialiser, start-up hooks) must never be overwritten by this type's own initialisation.
    private static LogSink? _sink;

    /// <summary>The current sink; setting null restores standard error.</summary>
    public static LogSink Sink
    {
        get => Volatile.Read(ref _sink) ?? WriteToStandardError;
        set => Volatile.Write(ref _sink, value);
    }

    /// <summary>
    /// Whether <see cref="Debug"/> lines are written: on when the environment variable RONDO_DEBUG_LOG is 1. Check it
    /// before building a line, so code on the play's path formats nothing when it is off.
    /// </summary>
    public static bool DebugEnabled { get; set; } = Environment.GetEnvironmentVariable("RONDO_DEBUG_LOG") == "1";

    /// <summary>A detail line, dropped unless <see cref="DebugEnabled"/>.</summary>
    public static void Debug(string message)
    {
        if (DebugEnabled)
        {
            Sink(LogLevel.Debug, message, null);
        }
    }

    public static void Info(string message) => Sink(LogLevel.Info, message, null);

    public static void Warning(string message, Exception? exception = null) => Sink(LogLevel.Warning, message, exception);

    public static void Error(string message, Exception? exception = null) => Sink(LogLevel.Error, message, exception);

    public static void WriteToStandardError(LogLevel level, string message, Exception? exception)
    {
        var line = exception is null ? $"[{level}] {message}" : $"[{level}] {message}{Environment.NewLine}{exception}";
        Console.Error.WriteLine(line);
    }
}
