/*
 * Starts a child process that saves into a temporary folder, waits for its "ready" line, kills it
 * after a random delay and then checks what is on disk. The rounds share one folder, so each child
 * starts from what the last kill left, and the counter read in one round is the lower bound for
 * the next.
 */
using System.Diagnostics;
using System.Text.Json;
using Rondo.Core.Settings;
using Rondo.SaveStress;

namespace Rondo.Core.Tests.Settings;

using Settings = Rondo.Core.Settings.Settings;

/// <summary>
/// A child process saves the settings and an encoded document in a loop and is killed at random
/// moments; whatever it left behind must always load.
/// </summary>
public class SaveInterruptionTests
{
    private const int Kills = 12;
    /// <summary>
    /// Checked only between rounds, so a round that has begun still runs to its end.
    /// </summary>
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(20);

    [Fact]
    public void KillingASavingProcessNeverLeavesAnUnloadableDocument()
    {
        using var folder = new TempFolder();
        var seed = Environment.TickCount;
        var random = new System.Random(seed);
        var clock = Stopwatch.StartNew();
        var kills = 0;
        long lastRound = 0;

        while (kills < Kills && clock.Elapsed < Budget)
        {
            using (var child = StartChild(folder.Path))
            {
                WaitUntilReady(child);
                Thread.Sleep(random.Next(0, 150));
                child.Kill(entireProcessTree: true);
                // The files are read only after the child has exited, so nothing is still writing
                // them.
                child.WaitForExit();
            }
            kills++;

            var context = $"after kill {kills} (seed {seed})";
            var cache = StressCache.Load(folder.Path);
            Assert.True(cache.Origin == DocumentOrigin.SaveFile, $"cache came from {cache.Origin} {context}");
            Assert.True(cache.Document!.Counter >= lastRound, context);
            // A document that mixed entries from two saves would fail here, because the entries
            // must carry the same round as the counter.
            Assert.All(cache.Document.Entries.Values, entry => Assert.Equal(cache.Document.Counter, entry.Round));
            lastRound = cache.Document.Counter;

            using (var settings = JsonDocument.Parse(File.ReadAllBytes(folder.File(Settings.FileName))))
                Assert.StartsWith("round ", settings.RootElement.GetProperty("Credentials").GetProperty("displayName").GetString(), StringComparison.Ordinal);
            Assert.DoesNotContain(folder.Entries(), name => name.Contains(".unreadable-", StringComparison.Ordinal) || name.Contains(".original-", StringComparison.Ordinal));
        }

        Assert.True(kills >= 5, $"only {kills} kills fitted in the time budget");
    }

    private static Process StartChild(string folder)
    {
        // The variable counts only if it names an existing file; otherwise "dotnet" is looked up
        // on the search path.
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path && File.Exists(path) ? path : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(typeof(StressCache).Assembly.Location);
        start.ArgumentList.Add(folder);
        return Process.Start(start) ?? throw new InvalidOperationException("The save stress process did not start.");
    }

    private static void WaitUntilReady(Process child)
    {
        var line = child.StandardOutput.ReadLineAsync();
        // A child that exits early gives a null line, which fails just like a timeout or a wrong
        // word.
        if (!line.Wait(TimeSpan.FromSeconds(15)) || line.Result != "ready")
        {
            // Killed first, because ReadToEnd returns only when the error stream closes.
            child.Kill(entireProcessTree: true);
            Assert.Fail($"The save stress process did not get ready: {line.Status} {child.StandardError.ReadToEnd()}");
        }
    }
}
