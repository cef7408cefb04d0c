using System.Text;
using Rondo.Core.Library;

namespace Rondo.Core.Tests.Library;

/// <summary>A data folder of its own under the temporary folder, removed afterwards.</summary>
internal sealed class TempLibrary : IDisposable
{
    public TempLibrary()
    {
        Root = Path.Combine(Path.GetTempPath(), "rondo-library-" + Guid.NewGuid().ToString("N")[..12]);
        Folders = new LibraryFolders(Path.Combine(Root, "data"));
        Directory.CreateDirectory(Folders.LevelsDirectory);
        Directory.CreateDirectory(Folders.PlaylistsDirectory);
        Library = new DataLibrary(Folders);
    }

    /// <summary>Holds the data folder; also the place for things that must stay outside it.</summary>
    public string Root { get; }

    public LibraryFolders Folders { get; }

    public DataLibrary Library { get; set; }

    public static string Container(params (string Key, string Value)[] entries)
    {
        var text = new StringBuilder();
        foreach (var (key, value) in entries)
            text.Append('&').Append(key).Append('=').Append(value).Append("\r\n");
        return text.ToString();
    }

    /// <summary>A level folder under the levels folder with a container and (unless told otherwise) a tiny track.</summary>
    public string AddLevelFolder(string name, string? container, string? track = "track.mp3", string parent = "")
    {
        var folder = Path.Combine(parent.Length == 0 ? Folders.LevelsDirectory : parent, name);
        Directory.CreateDirectory(folder);
        if (container is not null)
            File.WriteAllText(Path.Combine(folder, "maidata.txt"), container);
        if (track is not null)
            File.WriteAllBytes(Path.Combine(folder, track), [0xFF, 0xFB, 0x90, 0x00]);
        return folder;
    }

    public string AddPlaylistFolder(string name, string manifestJson)
    {
        var folder = Path.Combine(Folders.PlaylistsDirectory, name);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, Playlist.ManifestFileName), manifestJson);
        return folder;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
