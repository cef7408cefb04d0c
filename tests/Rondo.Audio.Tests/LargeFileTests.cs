/*
 * Tests decoding a WAV straight from its file through BassStream.OpenFile. One test writes a large
 * file of noise, decodes it and bounds the bytes allocated meanwhile. The other compares the
 * samples read from a file with those decoded from the same bytes in memory, at three bit depths.
 * Both work on a temporary file with a unique name and delete it in a finally block.
 */
using Rondo.Audio.Tests.Support;

namespace Rondo.Audio.Tests;

/// <summary>A WAV track is decoded from its file: what it needs in memory is its sound, not its sound and the file.</summary>
[Collection(ProcessWideAudio.Name)]
public sealed class LargeFileTests
{
    [Fact]
    public async Task AWavTrackIsDecodedFromTheFileWithoutACopyOfItInMemory()
    {
        // Four minutes of 16-bit stereo: a 42 MB file that decodes to 85 MB of float samples.
        const int Rate = 44100, Frames = Rate * 240;
        string path = Path.Combine(Path.GetTempPath(), $"rondo-large-{Guid.NewGuid():N}.wav");
        WriteNoise(path, Rate, Frames);
        try
        {
            var offline = new Offline();
            long fileBytes = new FileInfo(path).Length;
            long soundBytes = Frames * 2L * sizeof(float);
            // This counter covers every thread of the process and never goes down, so even a copy
            // that is collected at once counts, and so does whatever other tests allocate
            // meanwhile.
            long before = GC.GetTotalAllocatedBytes(precise: true);

            var decoder = BassStream.OpenFile(path, out long length);
            var stream = BassStream.Create(offline.Engine, decoder, length, StreamFlags.None, path);
            // Decoding goes on after Create returns, so the second reading of the counter has to
            // wait for it to finish.
            await stream.Decoded.WaitAsync(TimeSpan.FromSeconds(60));
            long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

            Assert.Null(stream.DecodeError);
            Assert.Equal(240, stream.Duration, 6);
            // An eighth of the file, about 5 MB, is left for buffers and objects; a full copy of
            // the file would add 42 MB and fail.
            Assert.True(allocated < soundBytes + fileBytes / 8,
                $"{allocated >> 20} MB allocated for {soundBytes >> 20} MB of sound from a {fileBytes >> 20} MB file");
            stream.Dispose();
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData(8)]
    [InlineData(16)]
    [InlineData(24)]
    public void AWavReadFromItsFileDecodesExactlyAsFromMemory(int bits)
    {
        var wav = Wav.Write(Signals.Sine(48000, 48000 * 3 + 17, 0.5f, 440, 660), 48000, 2, bits);
        string path = Path.Combine(Path.GetTempPath(), $"rondo-wav-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(path, wav);
        try
        {
            using var fromMemory = Rondo.Audio.Decoding.AudioDecoding.Open(wav);
            using var fromFile = BassStream.OpenFile(path, out long length);

            Assert.Equal(wav.Length, length);
            Assert.Equal(ReadAll(fromMemory), ReadAll(fromFile));
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static float[] ReadAll(Rondo.Audio.Decoding.AudioDecoder decoder)
    {
        var all = new List<float>();
        var chunk = new float[5000 * decoder.Channels];
        int frames;
        while ((frames = decoder.Read(chunk)) > 0)
        {
            // Read returns frames, not floats, so the count is multiplied by the channels, and the
            // stale tail of the chunk is left out.
            all.AddRange(chunk.AsSpan(0, frames * decoder.Channels));
        }

        return all.ToArray();
    }

    private static void WriteNoise(string path, int rate, int frames)
    {
        using var file = new FileStream(path, FileMode.CreateNew);
        long dataBytes = frames * 4L;
        // An empty WAV supplies the header, whose sizes are then patched: the RIFF size at offset
        // 4 leaves out its own first 8 bytes, and the data size is the last 4 bytes.
        var header = Wav.Write([], rate, 2, bits: 16);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(4), (uint)(header.Length - 8 + dataBytes));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(header.AsSpan(header.Length - 4), (uint)dataBytes);
        file.Write(header);
        var block = new byte[1 << 20];
        new Random(3).NextBytes(block);
        // The same 1 MiB block is repeated. For 42,336,000 bytes that is 40 whole blocks and a
        // last write of 392,960 bytes.
        for (long written = 0; written < dataBytes; written += block.Length)
        {
            file.Write(block, 0, (int)Math.Min(block.Length, dataBytes - written));
        }
    }
}
