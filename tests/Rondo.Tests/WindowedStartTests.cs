using System.Diagnostics;
using System.Text;
using Rondo.Window;

namespace Rondo.Tests;

/// <summary>
/// The built program on the test run's screen. The settings document loads on a worker while the window opens: the
/// window still opens at the size the settings store (or the size it was closed at), and a damaged document still
/// starts the game on the home screen.
/// </summary>
public sealed class WindowedStartTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("rondo-windowed-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_home, recursive: true); }
        catch (IOException) { }
    }

    private const string Sized = """{ "Graphics": { "window_width": 900, "window_height": 640 } }""";

    public static TheoryData<string, string?, string?, string?, string, bool> Starts => new()
    {
        // case, settings.json, its backup, window.json, then the size the window is asked to open at and whether
        // the document was kept aside as unreadable
        { "a size in the settings", Sized, null, null, "900x640", false },
        { "the size it was closed at", null, null, """{ "width": 1000, "height": 700, "fullScreen": false }""", "1000x700", false },
        { "the settings' size over the size it was closed at", Sized, null, """{ "width": 1000, "height": 700, "fullScreen": false }""", "900x640", false },
        { "a damaged document: its backup's size", "{ \"Graphics\": { \"window_wid", Sized.Replace("900", "820"), null, "820x640", true },
        { "a damaged document without a backup", "\u0001 not a settings document", null, null, "0x0", true },
    };

    [DisplayTheory]
    [MemberData(nameof(Starts))]
    public void TheWindowOpensAtTheStoredSizeAndTheHomeScreenShows(string what, string? settings, string? backup, string? window, string asked, bool keptAside)
    {
        var data = RondoProcess.DataFolderUnder(_home);
        Directory.CreateDirectory(data);
        if (settings is not null) File.WriteAllText(Path.Combine(data, "settings.json"), settings);
        if (backup is not null) File.WriteAllText(Path.Combine(data, "settings.json.backup"), backup);
        if (window is not null) File.WriteAllText(Path.Combine(data, WindowMemory.FileName), window);

        var log = RunUntil(data, "Screen HomeScreen shown.", TimeSpan.FromSeconds(60));

        Assert.True(log.Contains($"(asked {asked})."), $"{what}: the window was not asked at {asked}:\n{log}");
        Assert.True(log.Contains("First frame drawn."), log);
        Assert.False(log.Contains("Start-up hook"), $"{what}: a start-up hook failed:\n{log}");
        Assert.Equal(keptAside, Directory.GetFiles(data, "settings.json*unreadable*").Length > 0);
    }

    /// <summary>Runs the game until a line of its log, then ends it; the log so far.</summary>
    private string RunUntil(string data, string line, TimeSpan timeout)
    {
        var start = RondoProcess.StartInfo(_home);
        var log = new StringBuilder();
        var seen = new ManualResetEventSlim();
        using var game = Process.Start(start)!;
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (log) log.AppendLine(e.Data);
            if (e.Data.Contains(line, StringComparison.Ordinal)) seen.Set();
        };
        game.OutputDataReceived += static (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        try
        {
            var found = seen.Wait(timeout);
            lock (log) Assert.True(found, $"\"{line}\" was not logged within {timeout.TotalSeconds} s:\n{log}");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit(10_000);
        }
        lock (log) return log.ToString();
    }
}
