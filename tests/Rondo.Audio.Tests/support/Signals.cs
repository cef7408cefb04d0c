namespace Rondo.Audio.Tests.Support;

/// <summary>Test signals, interleaved.</summary>
internal static class Signals
{
    /// <summary>A sine per channel: frequency <paramref name="frequencies"/>[c], amplitude <paramref name="amplitude"/>.</summary>
    public static float[] Sine(int sampleRate, int frames, float amplitude, params double[] frequencies)
    {
        int channels = frequencies.Length;
        var samples = new float[frames * channels];
        for (int i = 0; i < frames; i++)
        {
            for (int c = 0; c < channels; c++)
            {
                samples[i * channels + c] = (float)(amplitude * Math.Sin(2 * Math.PI * frequencies[c] * i / sampleRate));
            }
        }

        return samples;
    }

    /// <summary>
    /// <paramref name="samples"/> with white noise of <paramref name="amplitude"/> added (the same every time): a
    /// Vorbis encoding of it at a high quality has packets of a kilobyte and more, which pages split.
    /// </summary>
    public static float[] WithNoise(float[] samples, float amplitude)
    {
        var random = new Random(5);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] += (float)(random.NextDouble() - 0.5) * 2 * amplitude;
        }

        return samples;
    }

    /// <summary>
    /// Stereo "time code": the left channel is a 440 Hz tone, the right channel encodes the frame index
    /// (frame / <paramref name="frames"/>), so every output frame tells where in the source it came from.
    /// </summary>
    public static float[] TimeCode(int sampleRate, int frames)
    {
        var samples = new float[frames * 2];
        for (int i = 0; i < frames; i++)
        {
            samples[2 * i] = (float)(0.5 * Math.Sin(2 * Math.PI * 440 * i / sampleRate));
            samples[2 * i + 1] = (float)i / frames;
        }

        return samples;
    }

    /// <summary>The frequency of the strongest sinusoid, by counting upward zero crossings.</summary>
    public static double ZeroCrossingFrequency(ReadOnlySpan<float> interleaved, int channel, int channels, int sampleRate)
    {
        int first = -1, last = -1, count = 0;
        for (int i = 1; i < interleaved.Length / channels; i++)
        {
            if (interleaved[(i - 1) * channels + channel] < 0 && interleaved[i * channels + channel] >= 0)
            {
                if (first < 0)
                {
                    first = i;
                }

                last = i;
                count++;
            }
        }

        return count < 2 ? 0 : (count - 1) * (double)sampleRate / (last - first);
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples)
        {
            sum += s * (double)s;
        }

        return samples.IsEmpty ? 0 : Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Takes one channel out of interleaved samples.</summary>
    public static float[] Channel(ReadOnlySpan<float> interleaved, int channel, int channels)
    {
        var result = new float[interleaved.Length / channels];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = interleaved[i * channels + channel];
        }

        return result;
    }
}
