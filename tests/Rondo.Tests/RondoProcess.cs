using System.Diagnostics;

namespace Rondo.Tests;

/// <summary>Runs the built game as its own process, with its own data folder and no display.</summary>
internal static class RondoProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>The data folder the game uses under <paramref name="xdgDataHome"/>.</summary>
    public static string DataFolderUnder(string xdgDataHome) => Path.Combine(xdgDataHome, "Rondo");

    /// <summary>How to start the built game with its output read back, its data under <paramref name="xdgDataHome"/>.</summary>
    public static ProcessStartInfo StartInfo(string xdgDataHome, string audioDriver = "dummy")
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Rondo.dll"));
        start.Environment["XDG_DATA_HOME"] = xdgDataHome;
        start.Environment["SDL_AUDIO_DRIVER"] = audioDriver;
        return start;
    }

    public static Result Run(string xdgDataHome, params string[] args)
    {
        var start = StartInfo(xdgDataHome);
        foreach (var a in args) start.ArgumentList.Add(a);
        // No display at all, whatever the test run has.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment.Remove("SDL_VIDEO_DRIVER");
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill();
            throw new TimeoutException("Rondo did not exit within a minute.");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }
}
