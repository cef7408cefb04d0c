namespace Rondo.Audio;

/// <summary>Activity of a channel.</summary>
public enum ChannelState
{
    Stopped = 0,
    Playing = 1,

    /// <summary>Playing, but the position has run ahead of the decoded data (the track is still being decoded).</summary>
    Stalled = 2,
    Paused = 3,
}
