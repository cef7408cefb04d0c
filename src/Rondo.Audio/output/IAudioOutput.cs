namespace Rondo.Audio.Output;

/// <summary>Something that pulls the engine's frames: a device, a timer, or a caller rendering offline.</summary>
internal interface IAudioOutput : IDisposable
{
    /// <summary>Describes the output for the log.</summary>
    string Name { get; }

    /// <summary>Asks for the smallest buffer (true) or a comfortable one (false).</summary>
    void SetLowLatency(bool lowLatency);
}
