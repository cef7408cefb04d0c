/*
 * Checks that files named in the program arguments are held until something subscribes to
 * OpenedFiles.Opened, then handed over by a frame step.
 */
using Rondo.Engine.Resources;

namespace Rondo.Engine.Tests.Resources;

public sealed class OpenedFilesTests : HostFixture
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"rondo-open-{Guid.NewGuid():N}.lmz.zip");

    public override void Dispose()
    {
        File.Delete(_file);
        base.Dispose();
    }

    [Fact]
    public void FilesWaitForAListenerAndArriveOnceWithNameExtensionAndBytes()
    {
        File.WriteAllBytes(_file, [0x50, 0x4B]);
        // Assert.Single below also proves that neither the flag nor the missing path produces an
        // entry.
        OpenedFiles.EnqueueArguments(["--flag", _file, "/no/such/file"]);
        Host.Step(Frame);

        var received = new List<OpenedFile>();
        OpenedFiles.Opened += files => received.AddRange(files);
        Host.Step(Frame);
        // A second delivery would show up here.
        Host.Step(Frame);

        var file = Assert.Single(received);
        Assert.Equal(Path.GetFileName(_file), file.Name);
        Assert.Equal(".zip", file.Extension);
        Assert.Equal([0x50, 0x4B], file.Bytes);
    }
}
