namespace Rondo.Core.Library;

/// <summary>Outcome of <see cref="Playlist.TryRename"/>.</summary>
public enum RenameResult
{
    Unchanged = 0,
    DuplicateFolderError = 1,
    Success = 2,
    /// <summary>The name cannot become a folder name (empty or blank); nothing changed.</summary>
    InvalidName = 3,
}
