/*
 * Starts the built program through RondoProcess.Run and checks its exit code and what it prints.
 * The code is 0 for help and for files handed to a running copy, 1 when the game cannot start, and
 * 2 for an unknown option. xUnit creates the class anew for each test, so each has its own home
 * folder and leaves no claim or data to the next. The second-copy tests play the first copy
 * themselves, by claiming the data folder inside the test process.
 */
using System.Collections.Concurrent;
using Rondo.Instance;

namespace Rondo.Tests;

/// <summary>The program as a player starts it, without any display (so nothing here needs one).</summary>
public sealed class ProcessTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("rondo-process-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    [UnixFact]
    public void WithoutADisplayTheGameSaysSoAndExitsWithOne()
    {
        var run = RondoProcess.Run(_home);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains(StartMessages.NoDisplay, run.Error);
        // Frames of a .NET stack trace begin with "   at ", so this checks that the player gets
        // the message without an exception dump.
        Assert.DoesNotContain("   at ", run.Error);
    }

    [Fact]
    public void ADataFolderThatCannotBeMadeIsSaidPlainly()
    {
        // A file at the very path of the data folder keeps the directory from being created there.
        File.WriteAllText(RondoProcess.DataFolderUnder(_home), "a file where the folder should be");
        var run = RondoProcess.Run(_home);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("Rondo cannot use its data folder", run.Error);
        Assert.DoesNotContain("   at ", run.Error);
    }

    [Fact]
    public void HelpPrintsTheUsageAndExitsWithZero()
    {
        var run = RondoProcess.Run(_home, "--help");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("--difficulty <number>", run.Output);
        Assert.DoesNotContain("Unknown", run.Error);
    }

    [Fact]
    public void AnUnknownOptionSaysWhereTheHelpIsAndExitsWithTwo()
    {
        var run = RondoProcess.Run(_home, "--levle", "x");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Unknown option \"--levle\".", run.Error);
        Assert.Contains("--help", run.Error);
    }

    [Fact]
    public void ASecondCopyWithoutFilesSaysRondoIsAlreadyRunning()
    {
        // The claim is held until the test ends, so the program started below finds its data
        // folder taken.
        using var running = SingleInstance.TryClaim(RondoProcess.DataFolderUnder(_home));
        Assert.NotNull(running);
        var run = RondoProcess.Run(_home);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains(SecondStart.AlreadyRunningMessage, run.Error);
    }

    [Fact]
    public void ASecondCopyHandsItsFilesToTheRunningOneAndExits()
    {
        using var running = SingleInstance.TryClaim(RondoProcess.DataFolderUnder(_home))!;
        var received = new BlockingCollection<string>();
        running.Listen(received.Add);
        var archive = Path.Combine(_home, "pack.zip");
        File.WriteAllBytes(archive, [0x50, 0x4B, 5, 6]);

        var run = RondoProcess.Run(_home, archive, "--auto");
        Assert.Equal(0, run.ExitCode);
        // The item comes in on another thread and may arrive slightly after the second process has
        // exited, hence the wait of up to 5 s.
        Assert.True(received.TryTake(out var item, TimeSpan.FromSeconds(5)));
        Assert.Equal(archive, item);
    }
}
