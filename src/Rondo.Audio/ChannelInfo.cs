namespace Rondo.Audio;

/// <summary>What a channel is: its own sample rate (the basis of speed changes) and channel count.</summary>
public readonly record struct ChannelInfo(int Frequency, int Channels);
