/*
 * Writes a small level into an incoming folder and installs it through a real DataLibrary, so
 * tests get a Level as the library itself makes it. If the install yields no level, the
 * constructor throws with the result, so a test never goes on without one.
 */
using Rondo.Core.Library;

namespace Rondo.Tests;

/// <summary>A throwaway data folder with one installed level (a chart and a track file), removed on dispose.</summary>
internal sealed class TestLevel : IDisposable
{
    public TestLevel(string chartEntries = "&inote_2=1,2,3,4,\n&inote_5=1,2,E\n")
    {
        Root = Directory.CreateTempSubdirectory("rondo-exe-").FullName;
        Library = new DataLibrary(new LibraryFolders(Root));
        Directory.CreateDirectory(Library.Folders.LevelsDirectory);
        var incoming = Path.Combine(Root, "incoming", "test-level");
        Directory.CreateDirectory(incoming);
        // The chart entries come last so that a test can replace them: an empty string keeps title
        // and &lv_ lines but leaves no chart to play.
        File.WriteAllText(Path.Combine(incoming, "maidata.txt"), "&title=Test Level\n&artist=Tests\n&lv_2=3\n&lv_5=9\n" + chartEntries);
        File.WriteAllBytes(Path.Combine(incoming, "track.wav"), []);
        var installed = Library.MoveAndInstallLevel(incoming, useFolderName: true);
        Level = installed.TryGetLevel(out var level) ? level : throw new InvalidOperationException($"The test level did not install: {installed}");
    }

    public string Root { get; }
    public DataLibrary Library { get; }
    public Level Level { get; }

    public void Dispose()
    {
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }
}
