using Rondo.Audio.Decoding;

namespace Rondo.Audio.Tests.Support;

internal sealed record Decoded(float[] Samples, int SampleRate, int Channels)
{
    public int Frames => Samples.Length / Channels;
}

internal static class Decode
{
    /// <summary>Decodes the whole of <paramref name="data"/>, failing the test if it takes more than 10 s.</summary>
    public static Decoded All(byte[] data)
    {
        var task = Task.Run(() => AudioDecoding.DecodeAll(data));
        if (!task.Wait(TimeSpan.FromSeconds(10)))
        {
            throw new TimeoutException("decoding did not finish");
        }

        var pcm = task.GetAwaiter().GetResult();
        return new Decoded(pcm.ToArray(), pcm.SampleRate, pcm.Channels);
    }

    /// <summary>What the decoder itself gives as floats, read straight from it in order (no buffer, no pieces, no rounding).</summary>
    public static float[] Floats(byte[] data)
    {
        using var decoder = AudioDecoding.Open(data);
        var samples = new List<float>();
        var chunk = new float[4096 * decoder.Channels];
        int frames;
        while ((frames = decoder.Read(chunk)) > 0)
        {
            samples.AddRange(chunk.AsSpan(0, frames * decoder.Channels));
        }

        return [.. samples];
    }
}
