/*
 * Looks for a directory on the search path that holds both programs, and remembers the answer for
 * the life of the process.
 */
namespace Rondo.Engine.Video;

/// <summary>Finds the <c>ffmpeg</c> and <c>ffprobe</c> programs on the search path.</summary>
internal static class FfmpegLocator
{
    private static (string Ffmpeg, string Ffprobe)? _found;
    /// <summary>
    /// Kept apart from the result because null is also an answer: after a failed search, a later
    /// install goes unnoticed until restart.
    /// </summary>
    private static bool _searched;

    public static (string Ffmpeg, string Ffprobe)? Find()
    {
        if (!_searched)
        {
            _found = Find(Environment.GetEnvironmentVariable("PATH"));
            _searched = true;
        }
        return _found;
    }

    public static (string Ffmpeg, string Ffprobe)? Find(string? searchPath)
    {
        if (string.IsNullOrEmpty(searchPath)) return null;
        var ext = OperatingSystem.IsWindows() ? ".exe" : "";
        foreach (var dir in searchPath.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var ffmpeg = Path.Combine(dir, "ffmpeg" + ext);
            var ffprobe = Path.Combine(dir, "ffprobe" + ext);
            // Both must sit in the same directory; one alone is skipped and the search goes on.
            if (File.Exists(ffmpeg) && File.Exists(ffprobe)) return (ffmpeg, ffprobe);
        }
        return null;
    }
}
