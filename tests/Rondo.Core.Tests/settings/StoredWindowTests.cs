/*
 * Writes a settings file, a backup, both or neither into a temporary folder and reads the window
 * from them twice, with StoredWindow.Peek on the bare folder and with StoredWindow.Of on the
 * loaded document. Each case states the expected values for the loader, and the peek must then
 * equal the loader, so a change in how one of them tolerates odd input shows up as a difference.
 */
using System.Text;
using Rondo.Core.Settings;

namespace Rondo.Core.Tests.Settings;

/// <summary>
/// The window members read straight from the saved files, before the document loads, are the ones the loader then
/// reads from the same files: the window opens at the size the document ends up with.
/// </summary>
public sealed class StoredWindowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so every case starts with an empty folder; the
    /// "no files" case depends on it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("rondo-stored-window-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private const string Sized = """{ "Graphics": { "window_width": 900, "window_height": 640, "full_screen": false } }""";

    /// <summary>
    /// Two kinds of fallback are told apart. A member with an unusable value falls back alone, so a
    /// width of 900.5 gives 0 while the height stays 640. A file that does not parse, or whose root
    /// is not an object, gives way to the backup as a whole: the cut-off document yields 820 from
    /// the backup, not the 900 that stood before the damage.
    /// </summary>
    public static TheoryData<string, string?, string?, int, int, bool> Documents => new()
    {
        // case, settings.json, settings.json.backup, then the width, height and full screen expected
        { "no files", null, null, 0, 0, false },
        { "a stored size", Sized, null, 900, 640, false },
        { "full screen", """{ "Graphics": { "full_screen": true } }""", null, 0, 0, true },
        { "other groups and members around it", """
            { "Theme": { "ring": 1, "skin": 0 }, "Graphics": { "ui_scale_factor": 1.2, "window_width": 1024,
              "framerate": 0, "window_height": 768, "quality_level": 0 }, "Mods": { "Auto": { "Enabled": true } } }
            """, null, 1024, 768, false },
        { "comments and trailing commas", """
            // hand-edited
            { "Graphics": { /* mine */ "window_width": 800, "window_height": 600, }, }
            """, null, 800, 600, false },
        { "a byte-order mark", "\uFEFF" + Sized, null, 900, 640, false },
        { "a member given twice: the last wins", """{ "Graphics": { "window_width": 700, "window_width": 1100, "window_height": 500 } }""", null, 1100, 500, false },
        { "a size larger than any display", """{ "Graphics": { "window_width": 99999, "window_height": 720 } }""", null, 99999, 720, false },
        { "a size written as text", """{ "Graphics": { "window_width": "900", "window_height": 640 } }""", null, 0, 640, false },
        { "a fraction", """{ "Graphics": { "window_width": 900.5, "window_height": 640 } }""", null, 0, 640, false },
        { "full screen as a number", """{ "Graphics": { "window_width": 900, "full_screen": 1 } }""", null, 900, 0, false },
        { "a group that is not an object", """{ "Graphics": [ 900, 640 ] }""", null, 0, 0, false },
        { "a damaged document and its backup", """{ "Graphics": { "window_width": 900, """, Sized.Replace("900", "820"), 820, 640, false },
        { "a damaged document without a backup", "not json at all", null, 0, 0, false },
        { "an empty document and its backup", "", Sized, 900, 640, false },
        { "a document that is not an object", "[1, 2]", Sized, 900, 640, false },
        { "two documents in one file", Sized + Sized, Sized.Replace("640", "480"), 900, 480, false },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void ThePeekIsWhatTheLoaderReads(string what, string? document, string? backup, int width, int height, bool fullScreen)
    {
        // The encoding writes no byte-order mark of its own, so only the case that puts one in its
        // text has it. A null text leaves the file absent.
        if (document is not null) File.WriteAllText(Path.Combine(_folder, Core.Settings.Settings.FileName), document, new UTF8Encoding(false));
        if (backup is not null) File.WriteAllText(Path.Combine(_folder, Core.Settings.Settings.BackupFileName), backup, new UTF8Encoding(false));

        // The peek goes first, so that it sees the files exactly as written above, before the
        // loader has had the folder.
        var peeked = StoredWindow.Peek(_folder);
        var loaded = StoredWindow.Of(Core.Settings.Settings.LoadOrCreateNew(_folder, FakeDisplay.Desktop(60)));

        Assert.Equal(new StoredWindow(width, height, fullScreen), loaded);
        Assert.True(loaded == peeked, $"{what}: peeked {peeked}, loaded {loaded}");
    }

    [Fact]
    public void AFolderThatCannotBeReadGivesTheDefaults()
    {
        // A directory under the settings file's name exists but cannot be opened as a file. The
        // last line covers a folder whose parent is missing as well.
        Directory.CreateDirectory(Path.Combine(_folder, Core.Settings.Settings.FileName));
        Assert.Equal(default, StoredWindow.Peek(_folder));
        Assert.Equal(default, StoredWindow.Peek(Path.Combine(_folder, "missing", "deeper")));
    }
}
