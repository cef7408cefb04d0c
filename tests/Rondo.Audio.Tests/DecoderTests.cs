/*
 * Checks decoded sound against signals whose content is known. WAV and FLAC input is made from
 * Content and compared sample by sample, while the lossy formats are judged by length, pitch,
 * level and where the sound falls in time. Most tests decode a whole file through Decode.All; the
 * last goes through BassStream, to which it also passes a misleading file name.
 */
using Rondo.Audio.Tests.Support;

namespace Rondo.Audio.Tests;

public class DecoderTests
{
    /// <summary>Music-like test content: two tones, some noise, a stretch of digital silence and a loud part.</summary>
    private static float[] Content(int rate, int channels, int frames)
    {
        // The fixed seed makes each call with the same arguments return the same samples.
        var random = new Random(7);
        var samples = new float[frames * channels];
        for (int i = 0; i < frames; i++)
        {
            for (int c = 0; c < channels; c++)
            {
                double t = (double)i / rate;
                double v = 0.3 * Math.Sin(2 * Math.PI * (220 + 110 * c) * t) + 0.2 * Math.Sin(2 * Math.PI * 3000 * t)
                           + 0.05 * (random.NextDouble() - 0.5);
                // With 5000 frames, frames 1667 to 2499 are silent and those from 3751 on are
                // loud.
                if (i > frames / 3 && i < frames / 2)
                {
                    v = 0;
                }
                else if (i > frames * 3 / 4)
                {
                    v *= 2.2;
                }

                // The loud part can reach (0.3 + 0.2 + 0.025) * 2.2 = 1.155, so it is clamped to
                // full scale.
                samples[i * channels + c] = (float)Math.Clamp(v, -1, 1);
            }
        }

        return samples;
    }

    [Theory]
    [InlineData(8, false, false, 1)]
    [InlineData(16, false, false, 2)]
    [InlineData(24, false, false, 2)]
    [InlineData(32, false, false, 1)]
    [InlineData(32, true, false, 2)]
    [InlineData(64, true, false, 1)]
    [InlineData(16, false, true, 2)]
    [InlineData(32, true, true, 2)]
    public void WavSampleFormats(int bits, bool isFloat, bool extensible, int channels)
    {
        var source = Content(44100, channels, 5000);
        var decoded = Decode.All(Wav.Write(source, 44100, channels, bits, isFloat, extensible));
        Assert.Equal(44100, decoded.SampleRate);
        Assert.Equal(channels, decoded.Channels);
        Assert.Equal(5000, decoded.Frames);
        // Integer formats may be off by one step of their width: 2^-7 at 8 bits, 2^-15 at 16. At
        // 32 bits a step is finer than a float near full scale can hold, so the 1e-7 floor
        // applies.
        double tolerance = isFloat ? 1e-7 : Math.Max(1e-7, Math.Pow(2, 1 - bits));
        for (int i = 0; i < source.Length; i++)
        {
            Assert.True(Math.Abs(source[i] - decoded.Samples[i]) <= tolerance, $"sample {i}: {source[i]} vs {decoded.Samples[i]}");
        }
    }

    [Theory]
    [InlineData(16, 2, 44100, 0)]
    [InlineData(16, 2, 44100, 5)]
    [InlineData(16, 2, 48000, 8)]
    [InlineData(16, 1, 22050, 8)]
    [InlineData(24, 2, 96000, 5)]
    [InlineData(24, 1, 44100, 0)]
    [InlineData(8, 2, 44100, 5)]
    public void FlacDecodesExactlyWhatWasEncoded(int bits, int channels, int rate, int compression)
    {
        var wav = Wav.Write(Content(rate, channels, rate * 2 + 123), rate, channels, bits);
        var flac = Sox.Convert(wav, ".flac", "-C", compression.ToString());

        // The reference is the decoded WAV, not Content: rounding to the bit depth has already
        // happened there, so FLAC must match it exactly.
        var expected = Decode.All(wav);
        var decoded = Decode.All(flac);
        Assert.Equal(rate, decoded.SampleRate);
        Assert.Equal(channels, decoded.Channels);
        Assert.Equal(expected.Samples, decoded.Samples);
    }

    [Fact]
    public void OggVorbisHasItsExactLength()
    {
        var wav = Wav.Write(Signals.Sine(44100, 44100 + 777, 0.5f, 440, 880), 44100, 2);
        var decoded = Decode.All(Sox.Convert(wav, ".ogg", "-C", "3"));
        Assert.Equal(2, decoded.Channels);
        Assert.Equal(44100 + 777, decoded.Frames);
        // Precision 0 compares in whole hertz. A different tone in each channel shows up a swap or
        // a mix of the two.
        Assert.Equal(440, Signals.ZeroCrossingFrequency(decoded.Samples, 0, 2, 44100), 0);
        Assert.Equal(880, Signals.ZeroCrossingFrequency(decoded.Samples, 1, 2, 44100), 0);
    }

    [Fact]
    public void OggOpusTrimsItsPreSkipAndEndsOnItsLastGranule()
    {
        var decoded = Decode.All(Fixtures.Read("tone.opus"));
        Assert.Equal(48000, decoded.SampleRate);
        Assert.Equal(2, decoded.Channels);
        Assert.Equal(24000, decoded.Frames);

        var left = Signals.Channel(decoded.Samples, 0, 2);
        var right = Signals.Channel(decoded.Samples, 1, 2);
        // Leaves out 2000 frames at either end, so that the edges of the tone don't affect the
        // measurement.
        Assert.Equal(440, Signals.ZeroCrossingFrequency(left.AsSpan(2000, 20000), 0, 1, 48000), 0);
        Assert.Equal(660, Signals.ZeroCrossingFrequency(right.AsSpan(2000, 20000), 0, 1, 48000), 0);
        // A sine of amplitude 0.5 has an RMS of about 0.354; at one decimal, roughly 0.35 to 0.45
        // passes.
        Assert.Equal(0.5 / Math.Sqrt(2), Signals.Rms(left.AsSpan(2000, 20000)), 1);

        // With the pre-skip trimmed the tone starts at once, in phase with a sine starting at sample 0.
        int best = 0;
        double bestScore = double.MinValue;
        // A 440 Hz period is about 109 samples at 48 kHz, so 50 either way stays within half a
        // period and only one alignment can win. Starting the sum at 1000 keeps i + lag inside the
        // array.
        for (int lag = -50; lag <= 50; lag++)
        {
            double score = 0;
            for (int i = 1000; i < 3000; i++)
            {
                score += left[i + lag] * Math.Sin(2 * Math.PI * 440 * i / 48000.0);
            }

            if (score > bestScore)
            {
                bestScore = score;
                best = lag;
            }
        }

        Assert.InRange(best, -2, 2);
        // The correlation looks only at samples from 950 on, so the start needs its own check.
        Assert.True(Signals.Rms(left.AsSpan(20, 200)) > 0.3, "the tone is there from the first samples");
    }

    [Fact]
    public void Mp3GaplessHeaderPutsTheClickAtExactlyOneSecond()
    {
        var decoded = Decode.All(Fixtures.Read("click.mp3"));
        Assert.Equal(44100, decoded.SampleRate);
        Assert.Equal(1, decoded.Channels);
        Assert.Equal(52920, decoded.Frames); // 1.2 s: encoder delay and padding trimmed

        // Cross-correlate with the encoded burst (220 samples of 2 kHz) to find where it is.
        var burst = Signals.Sine(44100, 220, 0.8f, 2000);
        int best = 0;
        double bestScore = double.MinValue;
        // The search spans about 4000 samples either side of one second, and the last burst tried
        // ends well before frame 52920.
        for (int start = 40000; start < 48000; start++)
        {
            double score = 0;
            for (int i = 0; i < burst.Length; i++)
            {
                score += burst[i] * decoded.Samples[start + i];
            }

            if (score > bestScore)
            {
                bestScore = score;
                best = start;
            }
        }

        Assert.InRange(best, 44100 - 44, 44100 + 44); // ± 1 ms
        // Stops 4100 samples short of the click, so any spreading of the burst by the codec is not
        // counted.
        Assert.True(Signals.Rms(decoded.Samples.AsSpan(0, 40000)) < 1e-3, "silence before the click");
    }

    [Fact]
    public void FormatsAreRecognisedByContentNotName()
    {
        var wav = Wav.Write(Signals.Sine(44100, 1000, 0.5f, 440), 44100, 1);
        // WAV data under an .mp3 name: choosing the decoder by extension would fail. The GUID
        // keeps concurrent runs from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"rondo-{Guid.NewGuid():N}.mp3");
        File.WriteAllBytes(path, wav);
        try
        {
            var offline = new Offline();
            var stream = BassStream.Create(offline.Engine, File.ReadAllBytes(path), StreamFlags.None, path);
            Assert.Equal(1000 / 44100.0, stream.Duration, 12);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
