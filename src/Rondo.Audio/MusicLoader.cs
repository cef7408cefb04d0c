using Rondo.Core.Library;

namespace Rondo.Audio;

/// <summary>Opens a level's track for <see cref="Difficulty.TryLoadMusic{TStream}"/>: a decoded stream plugged into the music mixer.</summary>
public sealed class MusicLoader : IMusicLoader<BassStream>
{
    public static MusicLoader Instance { get; } = new();

    /// <summary>Decodes the file (raising <see cref="BassException"/> when it cannot) and adds it to <see cref="Music.Mixer"/>.</summary>
    public BassStream Load(string fullPath)
    {
        var stream = BassStream.FromFile(fullPath);
        Music.Mixer.AddDecodeChannel(stream);
        return stream;
    }
}
