using Rondo.Audio;
using Rondo.Core.Library;

namespace Rondo.Game.Gameplay.Flow;

/// <summary>Opens a level's track as a decoded stream plugged into the music mixer.</summary>
public sealed class MixerMusicLoader : IMusicLoader<BassStream>
{
    public static readonly MixerMusicLoader Instance = new();

    public BassStream Load(string fullPath)
    {
        var stream = BassStream.FromFile(fullPath);
        Music.Mixer.AddDecodeChannel(stream);
        return stream;
    }
}
