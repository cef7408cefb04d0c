using System.Diagnostics;
using System.Text;

namespace Rondo.Tests;

/// <summary>
/// The built game on the test run's screen, driven only by key events sent to its window: home screen, song
/// selection, a play with auto-play, the results and back to song selection. Checked from outside: the log,
/// the data folder, the recorded sound and screenshots.
/// </summary>
public sealed class EndToEndTests : IDisposable
{
    // Float 32-bit stereo at 44.1 kHz, as SDL's disk driver writes it.
    private const int SampleRate = 44100;
    private const int Channels = 2;

    private readonly string _home = Directory.CreateTempSubdirectory("rondo-e2e-").FullName;
    private readonly StringBuilder _log = new();
    private readonly Lock _logLock = new();

    public void Dispose()
    {
        try { Directory.Delete(_home, recursive: true); }
        catch (IOException) { }
    }

    [EndToEndFact]
    public void AKeyboardPlayerPlaysALevelWithAutoPlayAndComesBackToSongSelection()
    {
        var data = RondoProcess.DataFolderUnder(_home);
        Directory.CreateDirectory(data);
        // Auto-play as the mods screen saves it; everything else is a first start.
        File.WriteAllText(Path.Combine(data, "settings.json"), """{ "Mods": { "Auto": { "Enabled": true } } }""");
        var sound = Path.Combine(_home, "out.raw");

        using var game = Start(sound);
        try
        {
            WaitForLog(game, "Screen HomeScreen shown.", TimeSpan.FromSeconds(30));
            var window = FindWindow(TimeSpan.FromSeconds(10));
            Thread.Sleep(1000); // the home screen's entrance animation
            AssertLooksLikeAScreen("home", "home screen");

            // A first start suggests the offset calibration; Escape answers "Not now".
            WaitForLog(game, "Screen CalibrationPrompt shown.", TimeSpan.FromSeconds(15));
            Thread.Sleep(500);
            Key(window, "Escape");
            Thread.Sleep(500);
            Key(window, "Return");
            WaitForLog(game, "Screen SongSelectScreen shown.", TimeSpan.FromSeconds(15));
            Thread.Sleep(1000); // the grid fills in
            // Lantern Run, the third bundled level, has the shortest track.
            Key(window, "Right");
            Thread.Sleep(300);
            Key(window, "Right");
            Thread.Sleep(500);
            Key(window, "Return");
            WaitForLog(game, "Scene Gameplay loaded.", TimeSpan.FromSeconds(20));
            var playStarted = File.Exists(sound) ? new FileInfo(sound).Length : 0;
            Thread.Sleep(8000);
            AssertLooksLikeAScreen("play", "play");

            WaitForLog(game, "Scene Results loaded.", TimeSpan.FromSeconds(100));
            WaitForLog(game, "The play of \"Lantern Run\" was not recorded.", TimeSpan.FromSeconds(10));
            var playEnded = new FileInfo(sound).Length;
            Thread.Sleep(1500); // the ticket's entrance
            Key(window, "Return");
            WaitForLog(game, "Scene Hub loaded.", TimeSpan.FromSeconds(15), after: "Scene Results loaded.");
            WaitForLog(game, "Screen SongSelectScreen shown again.", TimeSpan.FromSeconds(15), after: "Scene Results loaded.");

            AssertLogHasNoErrors();
            AssertPlayIsNotStored(data);
            AssertTrackWasHeard(sound, playStarted, playEnded);
        }
        finally
        {
            if (!game.HasExited)
                game.Kill(entireProcessTree: true);
            game.WaitForExit(10_000);
        }
    }

    private Process Start(string sound)
    {
        var start = RondoProcess.StartInfo(_home, "disk");
        start.Environment["SDL_AUDIO_DISK_OUTPUT_FILE"] = sound;
        var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private void Append(string? line)
    {
        if (line is null) return;
        lock (_logLock) _log.AppendLine(line);
    }

    private string Log()
    {
        lock (_logLock) return _log.ToString();
    }

    private void WaitForLog(Process game, string text, TimeSpan timeout, string? after = null)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            var log = Log();
            var from = after is null ? 0 : log.IndexOf(after, StringComparison.Ordinal);
            if (from >= 0 && log.IndexOf(text, from, StringComparison.Ordinal) >= 0)
                return;
            if (game.HasExited)
                Assert.Fail($"Rondo exited ({game.ExitCode}) before \"{text}\". Log:\n{log}");
            Thread.Sleep(100);
        }
        Assert.Fail($"\"{text}\" did not appear in the log within {timeout.TotalSeconds} s. Log:\n{Log()}");
    }

    private static string FindWindow(TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            var (code, output) = Tool("xdotool", "search", "--name", "^Rondo$");
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            if (code == 0 && id is not null)
            {
                // No window manager on a virtual screen: give the keyboard focus directly.
                Tool("xdotool", "windowfocus", id.Trim());
                return id.Trim();
            }
            Thread.Sleep(200);
        }
        throw new TimeoutException("No window named Rondo appeared.");
    }

    private static void Key(string window, string key)
    {
        var (code, output) = Tool("xdotool", "key", "--window", window, key);
        Assert.True(code == 0, $"xdotool could not send {key}: {output}");
    }

    private string Screenshot(string name)
    {
        var path = Path.Combine(_home, name + ".png");
        var (code, output) = Tool("import", "-window", "root", path);
        Assert.True(code == 0, $"The screenshot {name} failed: {output}");
        return path;
    }

    /// <summary>
    /// A drawn screen has many colours; a blank or frozen-black window has one or two. A loaded machine may take a
    /// while to draw the first frames of a screen, so the shot is taken again for up to ten seconds.
    /// </summary>
    private void AssertLooksLikeAScreen(string name, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (true)
        {
            var png = Screenshot(name);
            var (code, output) = Tool("convert", png, "-format", "%k", "info:");
            Assert.True(code == 0, $"convert could not read {png}: {output}");
            var colours = int.Parse(output.Trim());
            if (colours > 200) return;
            Assert.True(DateTime.UtcNow < deadline, $"The {what} shows only {colours} colours.");
            Thread.Sleep(250);
        }
    }

    private void AssertLogHasNoErrors()
    {
        var errors = Log().Split('\n').Where(line => line.StartsWith("[Error]", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, "The log has errors:\n" + string.Join('\n', errors));
    }

    /// <summary>Auto-play is a cheat mod: the library cache is written, but no level has a play counted.</summary>
    private static void AssertPlayIsNotStored(string data)
    {
        var cache = Path.Combine(data, "cache");
        Assert.True(File.Exists(cache), "The library cache was not written.");
        // The cache is JSON in a raw deflate stream.
        using var file = File.OpenRead(cache);
        using var inflate = new System.IO.Compression.DeflateStream(file, System.IO.Compression.CompressionMode.Decompress);
        var text = new StreamReader(inflate).ReadToEnd();
        Assert.Contains("Lantern Run", text);
        Assert.Matches("\"completePlays\":\\s*0", text);
        Assert.DoesNotMatch("\"completePlays\":\\s*[1-9]", text);
    }

    /// <summary>The track is heard through the play: most of its seconds are well above silence.</summary>
    private static void AssertTrackWasHeard(string sound, long fromByte, long toByte)
    {
        const int bytesPerSecond = SampleRate * Channels * sizeof(float);
        var bytes = File.ReadAllBytes(sound);
        var end = Math.Min(toByte, bytes.Length);
        var seconds = (int)((end - fromByte) / bytesPerSecond);
        Assert.True(seconds >= 50, $"Only {seconds} s of sound were written during the play.");
        var loud = 0;
        for (var s = 0; s < seconds; s++)
        {
            var samples = new ReadOnlySpan<byte>(bytes, (int)(fromByte + (long)s * bytesPerSecond), bytesPerSecond);
            var floats = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, float>(samples);
            double sum = 0;
            foreach (var f in floats) sum += f * f;
            if (Math.Sqrt(sum / floats.Length) > 0.01)
                loud++;
        }
        Assert.True(loud >= seconds * 3 / 4, $"Only {loud} of {seconds} s of the play were louder than silence.");
    }

    private static (int Code, string Output) Tool(string name, params string[] args)
    {
        var start = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(15)))
        {
            process.Kill();
            return (-1, $"{name} did not finish within 15 s.");
        }
        return (process.ExitCode, output.Result + error.Result);
    }
}
