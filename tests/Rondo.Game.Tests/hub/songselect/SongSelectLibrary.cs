using Rondo.Core.Library;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub.SongSelect;
using SongSelectState = Rondo.Core.Settings.SongSelect;

namespace Rondo.Game.Tests.Hub.SongSelect;

/// <summary>
/// A small library in a temporary data folder, made the process's library, with song selection attached: levels are
/// records built here (folders exist, so deleting works), playlists are real manifest folders.
/// </summary>
public sealed class SongSelectLibrary : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "rondo-songselect-" + Guid.NewGuid().ToString("N")[..8]);
    public readonly DataLibrary Library;
    public readonly SongSelectState State = new();
    public readonly SongSelection Selection;
    public int Saves;

    public SongSelectLibrary()
    {
        Persistent.Initialize();
        Library = new DataLibrary(new LibraryFolders(Root));
        Directory.CreateDirectory(Library.Folders.LevelsDirectory);
        Directory.CreateDirectory(Library.Folders.PlaylistsDirectory);
        Selection = new SongSelection(State, () => Library, () => Saves++);
        Library.SongSelection = Selection;
        DataLibrary.SetInstance(Library);
    }

    /// <summary>A level with one difficulty per (id, value) pair.</summary>
    public Level Add(string folder, string title, params (int Id, string? Value)[] difficulties)
    {
        Directory.CreateDirectory(Path.Combine(Library.Folders.LevelsDirectory, folder));
        var level = new Level { relativePath = folder, title = title, artist = "Artist of " + title };
        foreach (var (id, value) in difficulties)
            level.Difficulties.Add(new Difficulty(id) { Value = value, ParentLevel = level, Charter = "Charter " + id });
        Library.LevelMetadata[folder] = level;
        return level;
    }

    /// <summary>Writes a playlist folder listing <paramref name="levels"/> and reloads the playlists.</summary>
    public void AddPlaylist(string folder, string name, params string[] levels)
    {
        var path = Path.Combine(Library.Folders.PlaylistsDirectory, folder);
        Directory.CreateDirectory(path);
        var ids = string.Join(",", levels.Select(l => $"\"{l}\""));
        File.WriteAllText(Path.Combine(path, Playlist.ManifestFileName), $$"""{"name":"{{name}}","url":null,"id":null,"levelIds":[{{ids}}]}""");
        Library.UpdatePlaylists(null).GetAwaiter().GetResult();
    }

    public static string Titles(IEnumerable<Difficulty> entries) => string.Join(" ", entries.Select(d => d.ParentLevel!.title));

    public void Dispose()
    {
        Library.SongSelection = null;
        DataLibrary.SetInstance(null);
        Persistent.Initialize();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
