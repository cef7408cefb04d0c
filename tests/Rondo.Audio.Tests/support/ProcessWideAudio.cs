namespace Rondo.Audio.Tests.Support;

/// <summary>Tests that use the process-wide audio system or SDL's audio subsystem run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideAudio
{
    public const string Name = "process-wide audio";
}
