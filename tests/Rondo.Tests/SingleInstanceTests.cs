/*
 * Checks the claim a running copy holds on its data folder, and the pipe over which a later copy
 * passes files to it. TryClaim gives the claim, or null when the folder is taken; the holder then
 * calls Listen with a callback for received items, and HandOver sends items and returns whether
 * that worked. Both sides run in this one test process. The claims are released inside each test,
 * before Dispose deletes the folder.
 */
using System.Collections.Concurrent;
using Rondo.Instance;

namespace Rondo.Tests;

public sealed class SingleInstanceTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("rondo-instance-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void ASecondCopyCannotClaimTheDataFolderUntilTheFirstLetsGo()
    {
        var first = SingleInstance.TryClaim(_data);
        Assert.NotNull(first);
        // The claim also shuts out the process that holds it, which is what lets one test process
        // stand for two copies.
        Assert.Null(SingleInstance.TryClaim(_data));
        first.Dispose();
        using var again = SingleInstance.TryClaim(_data);
        Assert.NotNull(again);
    }

    [Fact]
    public void AnotherDataFolderIsAnotherClaim()
    {
        var other = Directory.CreateTempSubdirectory("rondo-instance-other-").FullName;
        try
        {
            using var first = SingleInstance.TryClaim(_data);
            using var second = SingleInstance.TryClaim(other);
            Assert.NotNull(first);
            Assert.NotNull(second);
        }
        finally { Directory.Delete(other, recursive: true); }
    }

    [Fact]
    public void HandedOverFilesReachTheRunningCopyAsFullPaths()
    {
        using var running = SingleInstance.TryClaim(_data)!;
        var received = new BlockingCollection<string>();
        running.Listen(received.Add);

        var archive = Path.Combine(_data, "pack.zip");
        File.WriteAllBytes(archive, [1, 2, 3]);
        var relative = Path.GetRelativePath(Environment.CurrentDirectory, archive);
        Assert.True(SingleInstance.HandOver(_data, [relative, "rondo://level/abc"], TimeSpan.FromSeconds(5)));
        Assert.True(SingleInstance.HandOver(_data, [archive], TimeSpan.FromSeconds(5)));

        var got = new List<string>();
        // Three items are due: two from the first HandOver and one from the second, in sending
        // order. The second call also proves that the listener keeps serving after its first
        // sender is done.
        for (var i = 0; i < 3; i++)
        {
            Assert.True(received.TryTake(out var item, TimeSpan.FromSeconds(5)), $"item {i} did not arrive");
            got.Add(item);
        }
        Assert.Equal([archive, "rondo://level/abc", archive], got);
    }

    [Fact]
    public void WithoutARunningCopyTheHandOverFails()
    {
        Assert.False(SingleInstance.HandOver(_data, ["x.zip"], TimeSpan.FromMilliseconds(200)));
    }

    [UnixFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void OnUnixThePipeLiesInAFolderOnlyTheOwnerMayEnter()
    {
        using var running = SingleInstance.TryClaim(_data)!;
        running.Listen(static _ => { });
        // With createFolder false this call only asks for the name, so the mode checked below is
        // that of the folder the running copy made.
        var pipe = SingleInstance.PipeName(_data, createFolder: false);
        Assert.StartsWith(_data, pipe);
        var mode = File.GetUnixFileMode(Path.GetDirectoryName(pipe)!);
        // The whole mode is compared (0700), so any group or other permission fails the test.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, mode);
    }
}
