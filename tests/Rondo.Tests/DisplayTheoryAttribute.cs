namespace Rondo.Tests;

/// <summary>A theory that opens the real game's window; skipped with the reason where the test run has no display.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (OperatingSystem.IsWindows())
            Skip = "Needs an X display; not available on Windows.";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No DISPLAY: the game's window needs a screen (run under xvfb-run, as .ci/run does).";
    }
}
