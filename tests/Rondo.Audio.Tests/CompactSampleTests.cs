using Rondo.Audio.Decoding;
using Rondo.Audio.Mixing;
using Rondo.Audio.Tests.Support;

namespace Rondo.Audio.Tests;

/// <summary>
/// Decoded sound is held in the smallest form that keeps it (16-bit for sources of 16 bits or fewer, 16-bit with
/// headroom for the lossy codecs, float otherwise), in pooled blocks; it must sound as the float decode did (exactly, or
/// to the nearest step of the headroom format), and a track's blocks must serve the next.
/// </summary>
public class CompactSampleTests
{
    /// <summary>Three seconds: several blocks in every format, so block boundaries are crossed.</summary>
    private const int Rate = 44100;

    private const int Frames = Rate * 3 + 77;

    /// <summary>Each kind of source and the form it is held in (a <see cref="SampleFormat"/> name).</summary>
    public static TheoryData<string, string> Kinds => new()
    {
        { "wav-8", "Int16" },
        { "wav-16", "Int16" },
        { "wav-16-mono", "Int16" },
        { "wav-24", "Float32" },
        { "wav-32", "Float32" },
        { "wav-float", "Float32" },
        { "flac-8", "Int16" },
        { "flac-16", "Int16" },
        { "flac-24", "Float32" },
        { "ogg", "Int16Headroom" },
        { "mp3", "Int16Headroom" },
        { "opus", "Int16Headroom" },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EachKindIsHeldCompactlyAndAsItsFloatDecode(string kind, string held)
    {
        var format = Enum.Parse<SampleFormat>(held);
        byte[] file = Encoded(kind);
        var pcm = AudioDecoding.DecodeAll(file, new PcmChunkPool());

        Assert.Equal(format, pcm.Format);
        float[] reference = Decode.Floats(file);
        var samples = pcm.ToArray();
        if (format == SampleFormat.Int16Headroom)
        {
            // The lossy decoders' floats, each to the nearest step (pieces decoded in parallel included).
            Assert.Equal(reference.Select(HeadroomSamples.RoundTrip), samples);
            Assert.Equal(reference.Length, samples.Length);
            float worst = 0;
            for (int i = 0; i < samples.Length; i++)
            {
                worst = Math.Max(worst, Math.Abs(samples[i] - reference[i]));
            }

            Assert.InRange(worst, 0, HeadroomSamples.Step / 2);
        }
        else
        {
            Assert.Equal(reference, samples);
        }

        // The memory is the sound at its own width, plus at most one part-filled block.
        long exact = pcm.Available * pcm.Channels * (format == SampleFormat.Float32 ? 4 : 2);
        Assert.InRange(pcm.HeldBytes, exact, exact + PcmChunkPool.ChunkBytes);
    }

    [Theory]
    [InlineData("wav-16", 1.0f)]
    [InlineData("wav-16", 1.5f)]
    [InlineData("wav-16-mono", 0.73f)]
    [InlineData("flac-16", 1.0f)]
    [InlineData("flac-16", 1.5f)]
    [InlineData("wav-8", 1.25f)]
    [InlineData("ogg", 1.0f)]
    [InlineData("ogg", 1.5f)]
    [InlineData("mp3", 0.75f)]
    [InlineData("opus", 1.25f)]
    public void ACompactTrackPlaysAndSeeksExactlyAsItsFloats(string kind, float speed)
    {
        byte[] file = Encoded(kind);
        var compact = AudioDecoding.DecodeAll(file, new PcmChunkPool());
        Assert.NotEqual(SampleFormat.Float32, compact.Format);
        // The values held, as floats: the mixer must read them back exactly.
        var values = Decode.Floats(file);
        if (compact.Format == SampleFormat.Int16Headroom)
        {
            values = [.. values.Select(HeadroomSamples.RoundTrip)];
        }

        var floats = PcmBuffer.FromSamples(values, compact.SampleRate, compact.Channels);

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
    public void ALossyMasterDecodedPastFullScaleKeepsItsPeaks()
    {
        // A full-scale square wave: the codec's ringing takes its decode past ±1, which 16 bits at full scale would clip.
        byte[] file = Fixtures.Read("loud.mp3");
        float[] reference = Decode.Floats(file);
        float peak = reference.Max(Math.Abs);
        Assert.True(peak > 1.05f, $"the decode peaks at {peak}, not past full scale");

        var pcm = AudioDecoding.DecodeAll(file, new PcmChunkPool());
        Assert.Equal(SampleFormat.Int16Headroom, pcm.Format);
        var held = pcm.ToArray();
        Assert.Equal(peak, held.Max(Math.Abs), HeadroomSamples.Step / 2);

        // Played at its own rate (mono, on both sides) the peaks reach the mixer as decoded; the master bus's limiter
        // deals with them.
        var voice = new Voice(pcm);
        voice.Play(false);
        var output = new float[pcm.Available * 2];
        voice.Render(output, (int)pcm.Available);
        for (int i = 0; i < held.Length; i++)
        {
            Assert.Equal(held[i], output[2 * i]);
            Assert.Equal(held[i], output[2 * i + 1]);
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
