using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rondo.Core.Library;

/// <summary>A named, ordered list of installed levels, kept as a manifest in its own folder under the playlist folder.</summary>
public sealed class Playlist : IInstallable
{
    public const string ManifestFileName = "manifest.json";

    private static readonly JsonSerializerOptions ManifestOptions = new() { IncludeFields = true };

    static string IInstallable.KindName => "Playlist";

    string IInstallable.InstalledName => RelativePath;

    /// <summary>The name shown to the player.</summary>
    [JsonPropertyName("name"), JsonPropertyOrder(3)]
    public string Name { get; set; } = "";

    /// <summary>Origin of a networked playlist; absent for local ones.</summary>
    [JsonPropertyName("url"), JsonPropertyOrder(0)]
    public string? url;

    /// <summary>Identifier of a networked playlist; absent for local ones.</summary>
    [JsonPropertyName("id"), JsonPropertyOrder(1)]
    public string? id;

    /// <summary>Level folder names in playlist order.</summary>
    [JsonPropertyName("levelIds"), JsonPropertyOrder(2)]
    public List<string> levelIds = [];

    /// <summary>The playlist's folder name under the playlist folder (url.id, cleaned, for a networked one).</summary>
    [JsonIgnore]
    public string RelativePath { get; internal set; } = "";

    /// <summary>True when both <see cref="url"/> and <see cref="id"/> are non-empty.</summary>
    [JsonIgnore]
    public bool Networked { get; private set; }

    /// <summary>The library whose folders and levels this playlist refers to; the loaded library when not set.</summary>
    [JsonIgnore]
    internal DataLibrary? Library { get; set; }

    private DataLibrary Owner => Library ?? DataLibrary.Instance
        ?? throw new InvalidOperationException("No library is loaded for this playlist.");

    /// <summary>
    /// A new local playlist (not yet saved or listed). The folder name is the name cleaned into one
    /// valid folder name; a blank name is refused with an <see cref="ArgumentException"/>.
    /// </summary>
    public static Playlist CreateByName(string name)
    {
        if (!TryCreateByName(name, out var playlist))
            throw new ArgumentException("A playlist needs a name that is not blank.", nameof(name));
        return playlist;
    }

    /// <summary>As <see cref="CreateByName"/>, but false for a name that cannot become a folder name.</summary>
    public static bool TryCreateByName(string? name, out Playlist playlist)
    {
        playlist = new Playlist();
        if (!FolderNames.TryClean(name, out var folder))
            return false;
        playlist.Name = name!;
        playlist.RelativePath = folder;
        return true;
    }

    /// <summary>Whether playlist folder / <paramref name="folderName"/> / manifest exists in the loaded library.</summary>
    public static bool FolderExists(string folderName) => FolderExists(RequireInstance(), folderName);

    public static bool FolderExists(DataLibrary library, string folderName) =>
        LibraryFolders.TryGetChildFolder(library.Folders.PlaylistsDirectory, folderName, out var folder)
        && File.Exists(Path.Combine(folder, ManifestFileName));

    /// <summary>Loads playlist folder / <paramref name="folderName"/> of the loaded library.</summary>
    public static Playlist LoadByName(string folderName) => LoadByName(RequireInstance(), folderName);

    public static Playlist LoadByName(DataLibrary library, string folderName)
    {
        if (!LibraryFolders.TryGetChildFolder(library.Folders.PlaylistsDirectory, folderName, out var folder))
            throw new DirectoryNotFoundException($"No playlist folder named \"{folderName}\".");
        var playlist = LoadByFolderPath(folder);
        playlist.Library = library;
        return playlist;
    }

    /// <summary>Reads folderPath / manifest. Missing files and malformed JSON reach the caller as exceptions.</summary>
    public static Playlist LoadByFolderPath(string folderPath)
    {
        Playlist? playlist;
        using (var stream = File.OpenRead(Path.Combine(folderPath, ManifestFileName)))
            playlist = JsonSerializer.Deserialize<Playlist>(stream, ManifestOptions);
        if (playlist is null)
            throw new JsonException("The manifest holds null instead of a playlist.");

        playlist.Name ??= "";
        playlist.levelIds = playlist.levelIds is null ? [] : playlist.levelIds.Where(x => x is not null).ToList();

        var folderName = Path.GetFileName(Path.TrimEndingDirectorySeparator(folderPath));
        playlist.Networked = !string.IsNullOrEmpty(playlist.url) && !string.IsNullOrEmpty(playlist.id);
        playlist.RelativePath = playlist.Networked && FolderNames.TryClean(playlist.url + "." + playlist.id, out var networkedName)
            ? networkedName
            : folderName;
        return playlist;
    }

    /// <summary>Writes the manifest into playlist folder / <see cref="RelativePath"/>, creating the folder when missing.</summary>
    public void Save()
    {
        var folder = FolderPath();
        var folders = Owner.Folders;
        folders.CreateFolder(folder);

        var target = Path.Combine(folder, ManifestFileName);
        var temporary = target + ".tmp";
        using (var stream = File.Create(temporary))
        {
            JsonSerializer.Serialize(stream, this, ManifestOptions);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, target, overwrite: true);
    }

    /// <summary>Renames the playlist and moves its folder; see <see cref="RenameResult"/> for the outcomes.</summary>
    public RenameResult TryRename(string newName)
    {
        if (Name == newName)
            return RenameResult.Unchanged;
        if (!FolderNames.TryClean(newName, out var newFolder))
            return RenameResult.InvalidName;

        var library = Owner;
        var playlists = library.Folders.PlaylistsDirectory;
        if (newFolder != RelativePath)
        {
            var destination = Path.Combine(playlists, newFolder);
            if (Directory.Exists(destination))
                return RenameResult.DuplicateFolderError;

            var source = FolderPath();
            if (Directory.Exists(source))
                library.Folders.MoveFolder(source, destination);
            RelativePath = newFolder;
        }

        Name = newName;
        Save();
        library.OnPlaylistGroupsChanged();
        return RenameResult.Success;
    }

    /// <summary>The installed levels named by <see cref="levelIds"/>, in playlist order; missing ones are skipped.</summary>
    public IEnumerable<Level> GetInstalledLevels()
    {
        var metadata = Owner.LevelMetadata;
        foreach (var levelId in levelIds)
        {
            if (metadata.TryGetValue(levelId, out var level))
                yield return level;
        }
    }

    private string FolderPath()
    {
        if (!FolderNames.IsSingleComponent(RelativePath))
            throw new PathOutsideLibraryException(RelativePath, Owner.Folders.PlaylistsDirectory);
        return Path.Combine(Owner.Folders.PlaylistsDirectory, RelativePath);
    }

    private static DataLibrary RequireInstance() =>
        DataLibrary.Instance ?? throw new InvalidOperationException("No library is loaded.");
}
