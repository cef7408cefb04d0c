using Rondo.Audio.Decoding;
using Rondo.Audio.Mixing;
using Rondo.Audio.Tests.Support;

namespace Rondo.Audio.Tests;

/// <summary>
/// Decoded sound is held in the smallest form that loses nothing (16-bit for sources of 16 bits or fewer, float
/// otherwise), in pooled blocks; it must sound exactly as the float decode did, and a track's blocks must serve the next.
/// </summary>
public class CompactSampleTests
{
    /// <summary>Three seconds: several blocks in every format, so block boundaries are crossed.</summary>
    private const int Rate = 44100;

    private const int Frames = Rate * 3 + 77;

    public static TheoryData<string, bool> Kinds => new()
    {
        { "wav-8", true },
        { "wav-16", true },
        { "wav-16-mono", true },
        { "wav-24", false },
        { "wav-32", false },
        { "wav-float", false },
        { "flac-8", true },
        { "flac-16", true },
        { "flac-24", false },
        { "ogg", false },
        { "mp3", false },
        { "opus", false },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindIsHeldCompactlyAndExactlyAsItsFloatDecode(string kind, bool sixteenBits)
    {
        var format = sixteenBits ? SampleFormat.Int16 : SampleFormat.Float32;
        byte[] file = Encoded(kind);
        var pcm = AudioDecoding.DecodeAll(file, new PcmChunkPool());

        Assert.Equal(format, pcm.Format);
        float[] reference = FloatDecode(file);
        Assert.Equal(reference, pcm.ToArray());

        // The memory is the sound at its own width, plus at most one part-filled block.
        long exact = pcm.Available * pcm.Channels * (format == SampleFormat.Int16 ? 2 : 4);
        Assert.InRange(pcm.HeldBytes, exact, exact + PcmChunkPool.ChunkBytes);
    }

    [Theory]
    [InlineData("wav-16", 1.0f)]
    [InlineData("wav-16", 1.5f)]
    [InlineData("wav-16-mono", 0.73f)]
    [InlineData("flac-16", 1.0f)]
    [InlineData("flac-16", 1.5f)]
    [InlineData("wav-8", 1.25f)]
    public void ACompactTrackPlaysAndSeeksExactlyAsItsFloats(string kind, float speed)
    {
        byte[] file = Encoded(kind);
        var compact = AudioDecoding.DecodeAll(file, new PcmChunkPool());
        Assert.Equal(SampleFormat.Int16, compact.Format);
        var floats = PcmBuffer.FromSamples(FloatDecode(file), compact.SampleRate, compact.Channels);

        // Seek to just before a block boundary of the 16-bit buffer, play across it and loop over the end.
        long seek = compact.ChunkFrames - 5;
        var fromCompact = Play(compact, speed, seek, loop: true);
        var fromFloats = Play(floats, speed, seek, loop: true);
        Assert.Equal(fromFloats, fromCompact);

        if (speed == 1.0f)
        {
            // At its own rate the output is the source itself, from the frame sought.
            var samples = compact.ToArray();
            for (int i = 0; i < 64; i++)
            {
                for (int c = 0; c < 2; c++)
                {
                    Assert.Equal(samples[(seek + i) * compact.Channels + Math.Min(c, compact.Channels - 1)], fromCompact[2 * i + c]);
                }
            }
        }
    }

    [Fact]
    public void ASecondLoadOfATrackReusesTheFirstsBlocks()
    {
        var offline = new Offline();
        byte[] file = Encoded("flac-16");
        var first = offline.Stream(file);
        long made = offline.Engine.Chunks.Made;
        var pcm = first.VoiceUnsafe.Pcm;
        Assert.True(made > 1, "a three-second track takes several blocks");

        first.Dispose();
        Assert.Equal(0, pcm.HeldBytes);
        Assert.Equal(made, offline.Engine.Chunks.Kept);

        var second = offline.Stream(file);
        Assert.Equal(made, offline.Engine.Chunks.Made);
        second.Play();
        Assert.Equal(Decode.All(file).Samples.AsSpan(0, 200).ToArray(), offline.Render(100));
    }

    [Fact]
    public async Task ATrackDisposedWhileDecodingGivesItsBlocksBackWhenDecodingStops()
    {
        var offline = new Offline();
        var wav = Wav.Write(Signals.Sine(Rate, Rate * 40, 0.5f, 440, 660), Rate, 2);
        var stream = BassStream.Create(offline.Engine, wav, StreamFlags.None, "test");
        stream.Dispose();
        await stream.Decoded.WaitAsync(TimeSpan.FromSeconds(30));

        // Every block it took is back (or it never needed more than the first second's).
        Assert.Equal(offline.Engine.Chunks.Made, offline.Engine.Chunks.Kept);
        var again = offline.Stream(wav);
        Assert.Equal(40.0, again.Duration, 6);
        Assert.True(offline.Engine.Chunks.Made * PcmChunkPool.ChunkBytes <= again.VoiceUnsafe.Pcm.HeldBytes + PcmChunkPool.ChunkBytes,
            "the second decode made no more blocks than it holds");
    }

    /// <summary>Renders 2000 frames of <paramref name="pcm"/> at <paramref name="speed"/> from frame <paramref name="from"/>.</summary>
    private static float[] Play(PcmBuffer pcm, float speed, long from, bool loop)
    {
        var voice = new Voice(pcm) { Looping = loop };
        voice.SetFrequency(pcm.SampleRate * speed);
        voice.Seek(from);
        voice.Play(false);
        var output = new float[2000 * 2];
        voice.Render(output, 2000);
        // Then across the end and round to the start.
        voice.Seek(pcm.Available - 300);
        var end = new float[1000 * 2];
        voice.Render(end, 1000);
        return [.. output, .. end];
    }

    /// <summary>What the decoder gives as floats, read straight from it in order (no buffer, no pieces).</summary>
    private static float[] FloatDecode(byte[] file)
    {
        using var decoder = AudioDecoding.Open(file);
        var samples = new List<float>();
        var chunk = new float[4096 * decoder.Channels];
        int frames;
        while ((frames = decoder.Read(chunk)) > 0)
        {
            samples.AddRange(chunk.AsSpan(0, frames * decoder.Channels));
        }

        return [.. samples];
    }

    private static byte[] Encoded(string kind)
    {
        float[] stereo = Music(2);
        return kind switch
        {
            "wav-8" => Wav.Write(stereo, Rate, 2, 8),
            "wav-16" => Wav.Write(stereo, Rate, 2, 16),
            "wav-16-mono" => Wav.Write(Music(1), Rate, 1, 16),
            "wav-24" => Wav.Write(stereo, Rate, 2, 24),
            "wav-32" => Wav.Write(stereo, Rate, 2, 32),
            "wav-float" => Wav.Write(stereo, Rate, 2, 32, isFloat: true),
            "flac-8" => Sox.Convert(Wav.Write(stereo, Rate, 2, 8), ".flac"),
            "flac-16" => Sox.Convert(Wav.Write(stereo, Rate, 2, 16), ".flac"),
            "flac-24" => Sox.Convert(Wav.Write(stereo, Rate, 2, 24), ".flac"),
            "ogg" => Sox.Convert(Wav.Write(stereo, Rate, 2, 16), ".ogg"),
            "mp3" => Fixtures.Read("click.mp3"),
            "opus" => Fixtures.Read("long.opus"),
            _ => throw new ArgumentException(kind),
        };
    }

    /// <summary>Two tones and a little noise, loud enough to use the whole 16-bit range's upper bits.</summary>
    private static float[] Music(int channels)
    {
        var random = new Random(3);
        var samples = new float[Frames * channels];
        for (int i = 0; i < Frames; i++)
        {
            for (int c = 0; c < channels; c++)
            {
                double t = (double)i / Rate;
                double v = 0.45 * Math.Sin(2 * Math.PI * (220 + 110 * c) * t) + 0.3 * Math.Sin(2 * Math.PI * 2500 * t) + 0.1 * (random.NextDouble() - 0.5);
                samples[i * channels + c] = (float)Math.Clamp(v, -1, 1);
            }
        }

        return samples;
    }
}
