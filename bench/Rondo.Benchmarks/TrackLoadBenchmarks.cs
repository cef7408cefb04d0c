using BenchmarkDotNet.Attributes;
using Rondo.Audio;
using Rondo.Audio.Mixing;

namespace Rondo.Benchmarks;

/// <summary>
/// Loading a three-minute track into the play buffer as each play does: the last play's track is disposed, the next
/// one decoded into a stream on the same engine. The allocated bytes show what a play costs the collector: the
/// decoded sound itself once, then (with its blocks reused) only what the decoder allocates on its own.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class TrackLoadBenchmarks
{
    private byte[] _data = [];
    private AudioEngine _engine = null!;
    private BassStream? _last;

    [Params("wav", "flac", "mp3", "ogg", "opus")]
    public string Format { get; set; } = "wav";

    [GlobalSetup]
    public void Setup()
    {
        _data = AudioBenchmarkTracks.Get(Format);
        _engine = new AudioEngine();
    }

    [GlobalCleanup]
    public void Cleanup() => _last?.Dispose();

    /// <summary>The next play's track: the previous one let go, this one decoded to its end.</summary>
    [Benchmark]
    public long LoadAfterThePreviousTrack()
    {
        _last?.Dispose();
        _last = BassStream.Create(_engine, _data, StreamFlags.None, "benchmark track");
        _last.Decoded.Wait();
        return _last.VoiceUnsafe.Pcm.HeldBytes;
    }
}
