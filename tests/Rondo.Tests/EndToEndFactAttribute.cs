namespace Rondo.Tests;

/// <summary>
/// A fact that drives the real game's window with key events; skipped with the reason where the test run
/// has no display, or lacks xdotool (to send the keys) or ImageMagick's import (to take screenshots).
/// </summary>
public sealed class EndToEndFactAttribute : FactAttribute
{
    public EndToEndFactAttribute()
    {
        if (OperatingSystem.IsWindows())
            Skip = "Needs an X display and xdotool; not available on Windows.";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No DISPLAY: the game's window needs a screen (run under xvfb-run, as .ci/run does).";
        else if (FindOnPath("xdotool") is null)
            Skip = "xdotool is not on PATH: it sends the key events to the game's window.";
        else if (FindOnPath("import") is null)
            Skip = "ImageMagick's import is not on PATH: it takes the screenshots.";
    }

    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, name))
            .FirstOrDefault(File.Exists);
}
