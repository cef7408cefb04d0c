using Rondo.Audio.Mixing;

namespace Rondo.Audio.Tests.Support;

/// <summary>A private engine and mixer rendered by the test, independent of the process-wide audio system.</summary>
internal sealed class Offline
{
    public Offline()
    {
        Engine = new AudioEngine();
        Mixer = new AudioMixer(Engine);
    }

    public AudioEngine Engine { get; }

    public AudioMixer Mixer { get; }

    /// <summary>A stream over <paramref name="encoded"/>, fully decoded, plugged into the mixer.</summary>
    public BassStream Stream(byte[] encoded, StreamFlags flags = StreamFlags.None)
    {
        var stream = BassStream.Create(Engine, encoded, flags, "test");
        stream.Decoded.Wait();
        Mixer.AddDecodeChannel(stream);
        return stream;
    }

    public BassSample Sample(byte[] encoded) => BassSample.Create(Engine, encoded);

    /// <summary>Renders <paramref name="frames"/> stereo frames in blocks of <paramref name="block"/>.</summary>
    public float[] Render(int frames, int block = 512)
    {
        var output = new float[frames * 2];
        for (int done = 0; done < frames; done += block)
        {
            int count = Math.Min(block, frames - done);
            Engine.Render(output.AsSpan(done * 2, count * 2));
        }

        return output;
    }
}
