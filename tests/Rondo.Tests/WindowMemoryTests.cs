/*
 * Saves and loads the remembered window size in a temporary folder made for each test. Load
 * returns null when the file is missing or unusable, so callers fall back to the default size, and
 * Save writes nothing for a size of zero.
 */
using Rondo.Window;

namespace Rondo.Tests;

public sealed class WindowMemoryTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("rondo-window-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void TheLastWindowIsRememberedForTheNextStart()
    {
        Assert.Null(WindowMemory.Load(_data));
        new WindowMemory(1024, 640, true).Save(_data);
        Assert.Equal(new WindowMemory(1024, 640, true), WindowMemory.Load(_data));
        Assert.False(File.Exists(Path.Combine(_data, WindowMemory.FileName + ".tmp")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("{\"width\": -5, \"height\": 600}")]
    [InlineData("{\"width\": 800, \"height\": 99999999}")]
    [InlineData("{\"width\": 800}")]
    public void ADamagedOrAbsurdFileMeansTheDefaultSize(string text)
    {
        // One bad value discards the whole file: in the last case the width of 800 is fine, but
        // without a height the result is still null.
        File.WriteAllText(Path.Combine(_data, WindowMemory.FileName), text);
        Assert.Null(WindowMemory.Load(_data));
    }

    [Fact]
    public void NoWindowSizeIsNotWritten()
    {
        new WindowMemory(0, 0, false).Save(_data);
        Assert.False(File.Exists(Path.Combine(_data, WindowMemory.FileName)));
    }
}
