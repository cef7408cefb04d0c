namespace Rondo.Audio;

/// <summary>Options for creating a stream.</summary>
[Flags]
public enum StreamFlags
{
    None = 0,

    /// <summary>Start with <see cref="AudioChannel.Looping"/> on.</summary>
    Loop = 4,
}
