/*
 * Feeds damaged, mislabelled and cut-off audio to the decoders and checks that each failure has
 * the right error code and a reason, or that the intact part still plays. Cases pairs a name with
 * the expected error, and Make builds the bytes for that name, mostly by patching a valid WAV,
 * FLAC or Opus file at a known offset. Memory use is checked too, because a header may claim far
 * more data than the file holds. The remaining tests cover partial playback and the way streams
 * and samples report errors.
 */
using System.Buffers.Binary;
using Rondo.Audio.Tests.Support;

namespace Rondo.Audio.Tests;

public class BadInputTests
{
    /// <summary>
    /// Half a second of stereo. The patches below rely on its 44-byte header: format chunk size at
    /// 16, channels at 22, rate at 24, block size at 32, bits at 34, data id at 36 and data size at
    /// 40. It is shared, so change only copies.
    /// </summary>
    private static readonly byte[] ToneWav = Wav.Write(Signals.Sine(44100, 22050, 0.5f, 440, 660), 44100, 2);
    /// <summary>
    /// Converted when a FLAC case first needs it and then shared, so cases clone it before changing
    /// a byte.
    /// </summary>
    private static readonly Lazy<byte[]> ToneFlac = new(() => Sox.Convert(ToneWav, ".flac", "-C", "5"));

    /// <summary>
    /// Each name must have a case in Make; an unknown one throws there and fails the test.
    /// </summary>
    public static TheoryData<string, AudioError> Cases => new()
    {
        { "empty", AudioError.FileFormat },
        { "png named as music", AudioError.FileFormat },
        { "text", AudioError.FileFormat },
        { "random bytes", AudioError.FileFormat },
        { "riff but not wave", AudioError.FileFormat },
        { "wav cut inside its header", AudioError.Corrupt },
        { "wav format chunk of absurd size", AudioError.Corrupt },
        { "wav without data", AudioError.Corrupt },
        { "wav with five channels", AudioError.Unsupported },
        { "wav with 12-bit samples", AudioError.Unsupported },
        { "wav at 0 Hz", AudioError.Corrupt },
        { "flac with a bad frame crc", AudioError.Corrupt },
        { "flac with a bad header crc", AudioError.Corrupt },
        { "flac cut in the middle", AudioError.Truncated },
        { "flac metadata of absurd size", AudioError.Corrupt },
        { "flac claiming 2^36 samples", AudioError.Truncated },
        { "opus with a damaged page", AudioError.Corrupt },
        { "ogg holding an unknown codec", AudioError.Unsupported },
        { "id3 tag larger than the file", AudioError.Truncated },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void BadFilesRaiseTheAudioErrorWithAReason(string name, AudioError expected)
    {
        // Built before the counter is read, so the cost of making the file is not charged to the
        // decoder.
        var data = Make(name);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var error = Assert.Throws<BassException>(() => Rondo.Audio.Decoding.AudioDecoding.DecodeAll(data));
        // Counts this thread only. The limit below is a fixed 4 MB plus 600 bytes per input byte:
        // the 3008-byte PNG case may use 5,804,800.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(expected, error.ErrorCode);
        Assert.False(string.IsNullOrWhiteSpace(error.Reason));
        // Never memory out of proportion to the file, whatever its header claims.
        Assert.True(allocated < 4_000_000 + 600L * data.Length, $"{allocated} bytes allocated for a {data.Length}-byte file");
    }

    [Fact]
    public void AWavWhoseDataChunkClaimsMoreThanTheFilePlaysWhatIsThere()
    {
        var data = (byte[])ToneWav.Clone();
        // The data size field now claims nearly 4 GiB; a buffer sized by it would break the
        // allocation limit below.
        BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(40), 0xFFFFFFF0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var decoded = Decode.All(data);
        Assert.Equal(22050, decoded.Frames);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000_000);
    }

    [Fact]
    public void AnMp3CutShortPlaysUpToTheCut()
    {
        var full = Fixtures.Read("click.mp3");
        var decoded = Decode.All(full[..(full.Length / 2)]);
        // The cut can fall inside an MP3 frame, so the count is checked as a range around half the
        // clip, and no exception may be thrown.
        Assert.InRange(decoded.Frames, 20000, 30000);
    }

    [Fact]
    public void StreamsAndSamplesReportFailuresTheirOwnWay()
    {
        var offline = new Offline();
        // The random name makes sure that no such file exists.
        var missing = Path.Combine(Path.GetTempPath(), $"rondo-missing-{Guid.NewGuid():N}.ogg");
        var fromFile = Assert.Throws<BassException>(() => BassStream.OpenFile(missing, out _));
        Assert.Equal(AudioError.FileOpen, fromFile.ErrorCode);

        var bad = Make("png named as music");
        var fromBytes = Assert.Throws<BassException>(() => BassStream.Create(offline.Engine, bad, StreamFlags.None, "memory"));
        // The message has to name the format that was recognized, not just say that decoding
        // failed.
        Assert.Contains("PNG", fromBytes.Message);
        Assert.Throws<BassException>(() => BassSample.Create(offline.Engine, bad));
    }

    [Fact]
    public async Task DamageLateInATrackEndsTheStreamThereAndIsReported()
    {
        // Three seconds: the first decodes at once, the rest on a worker, where the damage is found.
        var wav = Wav.Write(Signals.Sine(44100, 44100 * 3, 0.5f, 440, 660), 44100, 2);
        var flac = Sox.Convert(wav, ".flac", "-C", "5");
        var frames = Flac.FrameOffsets(flac);
        // Multiplies before dividing to keep the integer result exact enough: with 33 frames, 33 *
        // 5 / 6 = 27, which is about 2.45 s into the track and inside the range checked below.
        int damaged = frames.Count * 5 / 6;
        flac[frames[damaged + 1] - 1] ^= 0xFF; // the CRC-16 at the end of that frame

        var offline = new Offline();
        var stream = BassStream.Create(offline.Engine, flac, StreamFlags.None, "damaged.flac");
        // Decoded completes normally despite the damage, and the error is left in DecodeError. The
        // timeout turns a hang into a failure.
        await stream.Decoded.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.NotNull(stream.DecodeError);
        Assert.Equal(AudioError.Corrupt, stream.DecodeError!.ErrorCode);
        // The duration shrinks from 3 s to what was decoded before the damaged frame.
        Assert.InRange(stream.Duration, 2.0, 2.8);
        Assert.Contains("CRC", stream.DecodeError.Message);
    }

    /// <summary>
    /// Returns the bytes for one case name. The random parts use fixed seeds, so a case is the same
    /// on every run.
    /// </summary>
    private static byte[] Make(string name)
    {
        switch (name)
        {
            case "empty":
                return [];
            case "png named as music":
                // The eight-byte PNG signature followed by noise.
                return [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, .. RandomBytes(3000, 1)];
            case "text":
                return "#title=Not a sound\n&inote_1=(120)1,2,3,4,\n"u8.ToArray();
            case "random bytes":
                return RandomBytes(20000, 2);
            case "riff but not wave":
                // The RIFF size of 4 covers just the form type, so the container is well formed
                // but is not a WAVE.
                return [.. "RIFF"u8, 4, 0, 0, 0, .. "AVI "u8];
            case "wav cut inside its header":
                // Ends inside the format chunk, whose 16-byte body starts at offset 20.
                return ToneWav[..30];
            case "wav format chunk of absurd size":
                return WithUInt32(ToneWav, 16, 0x7FFFFFF0);
            case "wav without data":
                return WithUInt32(ToneWav[..44], 36, 0x6B6E756A); // "data" renamed to a junk chunk
            case "wav with five channels":
                // The block size is changed to match, 5 channels * 2 bytes = 10, so the channel
                // count is the only thing to object to.
                return WithUInt16(WithUInt16(ToneWav, 22, 5), 32, 10);
            case "wav with 12-bit samples":
                return WithUInt16(ToneWav, 34, 12);
            case "wav at 0 Hz":
                return WithUInt32(ToneWav, 24, 0);
            case "flac with a bad frame crc":
            {
                var flac = (byte[])ToneFlac.Value.Clone();
                var frames = Flac.FrameOffsets(flac);
                // The byte before the second frame is the last of the first frame's CRC-16, so the
                // audio data itself stays intact.
                flac[frames[1] - 1] ^= 0x5A;
                return flac;
            }

            case "flac with a bad header crc":
            {
                var flac = (byte[])ToneFlac.Value.Clone();
                // This byte is covered by the frame header's own CRC-8, which is not recomputed.
                flac[Flac.FrameOffsets(flac)[0] + 3] ^= 0x01;
                return flac;
            }

            case "flac cut in the middle":
            {
                var flac = ToneFlac.Value;
                var frames = Flac.FrameOffsets(flac);
                // Halfway through the first frame, so not even one frame is complete.
                return flac[..((frames[0] + frames[1]) / 2)];
            }

            case "flac metadata of absurd size":
            {
                var flac = (byte[])ToneFlac.Value.Clone();
                // The highest of three big-endian length bytes: the usual 34 (0x000022) becomes
                // 0xFF0022, or 16,711,714.
                flac[5] = 0xFF; // STREAMINFO length: 16 MB
                return flac;
            }

            case "flac claiming 2^36 samples":
            {
                var flac = (byte[])ToneFlac.Value.Clone();
                // The total is the low 36 bits of the eight bytes at STREAMINFO offset 10.
                ulong packed = BinaryPrimitives.ReadUInt64BigEndian(flac.AsSpan(8 + 10));
                // Setting only the low 36 bits keeps the sample rate, channel count and bit depth
                // in the upper 28. The 8 skips the four-byte stream marker and the four-byte block
                // header.
                BinaryPrimitives.WriteUInt64BigEndian(flac.AsSpan(8 + 10), packed | 0xFFFFFFFFFUL);
                return flac;
            }

            case "opus with a damaged page":
            {
                var opus = Fixtures.Read("tone.opus");
                int third = IndexOfNth(opus, "OggS"u8.ToArray(), 3);
                // Offset 40 lies past the 27 fixed header bytes of the page; the page checksum
                // covers the whole page and no longer matches.
                opus[third + 40] ^= 0xFF;
                return opus;
            }

            case "ogg holding an unknown codec":
            {
                var opus = Fixtures.Read("tone.opus");
                // Rename the codec and fix the page checksum, so only the codec is wrong.
                "NopeHead"u8.CopyTo(opus.AsSpan(28));
                // Ogg computes the checksum with its own field set to zero, so it is cleared
                // first.
                BinaryPrimitives.WriteUInt32LittleEndian(opus.AsSpan(22), 0);
                // Page length is 27 fixed bytes, the segment table and the sum of its entries: one
                // segment of 19 bytes gives 27 + 1 + 19 = 47.
                int end = 27 + opus[26] + opus.AsSpan(27, opus[26]).ToArray().Sum(b => b);
                BinaryPrimitives.WriteUInt32LittleEndian(opus.AsSpan(22), Rondo.Audio.Decoding.Crc.Crc32(opus.AsSpan(0, end)));
                return opus;
            }

            case "id3 tag larger than the file":
                // ID3v2 sizes hold seven bits per byte, so four 0x7F bytes claim 268,435,455 bytes
                // where only 100 follow.
                return [.. "ID3"u8, 4, 0, 0, 0x7F, 0x7F, 0x7F, 0x7F, .. RandomBytes(100, 3)];
            default:
                throw new ArgumentException(name);
        }
    }

    private static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Patches a clone, so the shared tone stays valid for the other cases and calls can be nested.
    /// </summary>
    private static byte[] WithUInt32(byte[] source, int offset, uint value)
    {
        var copy = (byte[])source.Clone();
        BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(offset), value);
        return copy;
    }

    private static byte[] WithUInt16(byte[] source, int offset, ushort value)
    {
        var copy = (byte[])source.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(copy.AsSpan(offset), value);
        return copy;
    }

    /// <summary>
    /// Counts from 1 and needs at least n occurrences in the data.
    /// </summary>
    private static int IndexOfNth(byte[] data, byte[] pattern, int n)
    {
        int index = -1;
        for (int i = 0; i < n; i++)
        {
            // Each search starts one byte after the last hit, and the offset is added back. With
            // hits at 0, 47 and 100, the slices start at 0, 1 and 48, and the third gives 52 + 47
            // + 1 = 100.
            index = data.AsSpan(index + 1).IndexOf(pattern) + index + 1;
        }

        return index;
    }
}
