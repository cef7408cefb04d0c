namespace Rondo.Core.Library;

/// <summary>
/// Opens a level's music track for playback. The audio layer implements it (decoding stream added
/// to the music mixer); the library only decides which file to open.
/// </summary>
public interface IMusicLoader<out TStream>
{
    TStream Load(string fullPath);
}
