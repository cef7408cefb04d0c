using BenchmarkDotNet.Attributes;
using Rondo.Audio.Decoding;

namespace Rondo.Benchmarks;

/// <summary>Decoding a whole three-minute stereo track into memory, as a level's track is when it loads.</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class AudioDecodeBenchmarks
{
    private byte[] _data = [];

    [Params("mp3", "ogg", "opus", "flac", "wav")]
    public string Format { get; set; } = "mp3";

    [GlobalSetup]
    public void Setup() => _data = AudioBenchmarkTracks.Get(Format);

    [Benchmark]
    public long DecodeThreeMinutes() => AudioDecoding.DecodeAll(_data).Available;
}
