using Rondo.Engine.Video;

namespace Rondo.Engine.Tests.Video;

/// <summary>A fact that needs ffmpeg and ffprobe: skipped, with the reason, where they are not on the search path.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (!VideoTexture.IsAvailable) Skip = "ffmpeg and ffprobe are not on the search path";
    }
}
