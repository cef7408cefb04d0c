using Rondo.Core;

namespace Rondo.Audio;

/// <summary>The audio layer's lines in the program's log.</summary>
internal static class AudioLog
{
    public static void Info(string message) => Log.Info(message);

    public static void Warning(string message) => Log.Warning(message);

    public static void Error(string message, Exception? exception = null) => Log.Error(message, exception);
}
