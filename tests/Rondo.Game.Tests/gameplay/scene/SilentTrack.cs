namespace Rondo.Game.Tests.Gameplay.Scene;

/// <summary>A silent WAV file, a minute long by default: the clock runs on the mixer, but seeks stop at the end of the track.</summary>
internal static class SilentTrack
{
    public static void Write(string path, double seconds = 60, int sampleRate = 4000) =>
        WriteMono16(path, sampleRate, (int)(seconds * sampleRate));

    /// <summary>A 16-bit mono WAV file of <paramref name="frames"/> samples, each from <paramref name="sample"/> (silence when null).</summary>
    public static void WriteMono16(string path, int sampleRate, int frames, Func<int, short>? sample = null)
    {
        using var file = File.Create(path);
        using var writer = new BinaryWriter(file);
        writer.Write("RIFF"u8);
        writer.Write(36 + frames * 2);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(sampleRate);
        writer.Write(sampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(frames * 2);
        if (sample is null)
        {
            writer.Write(new byte[frames * 2]);
            return;
        }
        for (var i = 0; i < frames; i++)
            writer.Write(sample(i));
    }
}
