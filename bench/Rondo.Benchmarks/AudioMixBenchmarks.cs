/*
 * Measures the mixer without an audio device by calling the engine's Render directly. Setup loads
 * the effect samples and starts a looping track, which both benchmarks then render block by block
 * into one reused buffer. One benchmark also triggers the samples, so the difference between the
 * two is the cost of the effects. The track's position carries on from one invocation to the next,
 * which is why it has to loop.
 */
using BenchmarkDotNet.Attributes;
using Rondo.Audio;
using Rondo.Audio.Decoding;
using Rondo.Audio.Mixing;

namespace Rondo.Benchmarks;

/// <summary>
/// Rendering one second of output (44 100 frames in 512-frame device blocks): the level's track at
/// speed 1.5, and the twelve effect samples each triggered every 50 ms. The mean is the mixer's CPU
/// time per second of sound.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10)]
public class AudioMixBenchmarks
{
    private const int Block = 512;
    private const int TriggerFrames = 2205; // 50 ms

    /// <summary>
    /// Two floats per frame, left and right, so 1,024 floats hold one 512-frame block. Reusing the
    /// buffer keeps its allocation out of the memory figures.
    /// </summary>
    private readonly float[] _output = new float[Block * 2];
    private AudioEngine _engine = null!;
    private BassSample[] _samples = [];
    private BassStream _track = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new AudioEngine();
        var mixer = new AudioMixer(_engine);
        string[] paths =
        [
            OneShot.UI.ForwardPath, OneShot.UI.BackwardPath,
            OneShot.Gameplay.ClearGrading.FullComboPath, OneShot.Gameplay.ClearGrading.FullComboPlusPath,
            OneShot.Gameplay.ClearGrading.AllPerfectPath, OneShot.Gameplay.ClearGrading.AllPerfectPlusPath,
            OneShot.Gameplay.Effects.TapPath, OneShot.Gameplay.Effects.TouchPath, OneShot.Gameplay.Effects.ExPath,
            OneShot.Gameplay.Effects.BreakPath, OneShot.Gameplay.Effects.GuidePath, OneShot.Gameplay.Effects.SlidePath,
        ];
        _samples = paths.Select(p => BassSample.Create(_engine, AudioResources.Load(p) ?? throw new FileNotFoundException(p))).ToArray();

        // Ten seconds of the benchmark track at 48 kHz, looped: the cost does not depend on the length.
        var source = AudioDecoding.DecodeAll(AudioBenchmarkTracks.Get("opus"));
        // 48,000 frames × 10 seconds × 2 channels is 960,000 floats; a shorter decoded source
        // would make AsSpan throw.
        var wav = Wav48k(source.ToArray().AsSpan(0, 48000 * 10 * 2));
        _track = BassStream.Create(_engine, wav, StreamFlags.Loop, "benchmark track");
        // Waits for the stream's decoding to finish, so that none of this work falls into the
        // measured renders.
        _track.Decoded.Wait();
        mixer.AddDecodeChannel(_track);
        _track.SetSpeed(1.5f);
        _track.Play();
    }

    [Benchmark]
    public void OneSecondWithTwelveSamplesEvery50Milliseconds()
    {
        // Starting at the full interval makes the first block trigger the samples. The loop runs
        // 87 blocks (44,544 frames, the first multiple of 512 past 44,100) and triggers 20 times.
        int sinceTrigger = TriggerFrames;
        for (int done = 0; done < 44100; done += Block)
        {
            if (sinceTrigger >= TriggerFrames)
            {
                foreach (var sample in _samples)
                {
                    sample.Play(0.7f);
                }

                // Subtracting instead of resetting to zero keeps the overshoot, so the average
                // spacing stays 2,205 frames. After five blocks the counter is 2,560 and 355
                // remain, so the next trigger comes four blocks later, at 2,403.
                sinceTrigger -= TriggerFrames;
            }

            _engine.Render(_output);
            sinceTrigger += Block;
        }
    }

    [Benchmark]
    public void OneSecondOfTheTrackAlone()
    {
        for (int done = 0; done < 44100; done += Block)
        {
            _engine.Render(_output);
        }
    }

    /// <summary>
    /// Wraps interleaved stereo floats in a 44-byte WAV header, so the track can enter through the
    /// same Create call as a real file. Sizes are in bytes: 960,000 floats give 3,840,000 bytes of
    /// data and a file of 3,840,044.
    /// </summary>
    private static byte[] Wav48k(ReadOnlySpan<float> stereo)
    {
        var file = new byte[44 + stereo.Length * 4];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        BitConverter.TryWriteBytes(s[4..], file.Length - 8);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BitConverter.TryWriteBytes(s[16..], 16);
        // Format 3 is IEEE float. The casts to short select the two-byte overload, matching the
        // width of these header fields; the plain ints fill four-byte ones.
        BitConverter.TryWriteBytes(s[20..], (short)3);
        BitConverter.TryWriteBytes(s[22..], (short)2);
        BitConverter.TryWriteBytes(s[24..], 48000);
        BitConverter.TryWriteBytes(s[28..], 48000 * 8);
        BitConverter.TryWriteBytes(s[32..], (short)8);
        BitConverter.TryWriteBytes(s[34..], (short)32);
        "data"u8.CopyTo(s[36..]);
        BitConverter.TryWriteBytes(s[40..], stereo.Length * 4);
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(stereo).CopyTo(s[44..]);
        return file;
    }
}
