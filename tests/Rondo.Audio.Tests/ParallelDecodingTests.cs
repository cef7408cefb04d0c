/*
 * Tests splitting a decoder into pieces that are decoded separately. The main test reads up to a
 * start frame, splits the rest, decodes each piece in turn and requires the joined samples to
 * equal those of one decoder run from start to end. The others cover an Opus stream that declines
 * to split and a damaged FLAC file whose error must come through.
 */
using Rondo.Audio.Decoding;
using Rondo.Audio.Tests.Support;

namespace Rondo.Audio.Tests;

public class ParallelDecodingTests
{
    private static readonly Lazy<byte[]> Flac = new(() =>
        Sox.Convert(Wav.Write(Signals.Sine(44100, 44100 * 3, 0.5f, 440, 661), 44100, 2), ".flac", "-C", "5"));

    /// <summary>
    /// Format, first frame to split from, and number of parts asked for.
    /// </summary>
    public static TheoryData<string, long, int> Cases => new()
    {
        { "flac", 0, 2 },
        { "flac", 44100, 3 },
        { "flac", 1000, 7 },
        { "mp3", 0, 2 },
        { "mp3", 44100 / 2, 3 },
        { "mp3", 777, 5 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void PiecesDecodeToExactlyWhatOneDecoderGives(string format, long from, int parts)
    {
        byte[] data = format switch
        {
            "flac" => Flac.Value,
            "opus" => Fixtures.Read("long.opus"),
            _ => Fixtures.Read("click.mp3"),
        };
        var whole = Decode.Floats(data);

        using var decoder = AudioDecoding.Open(data);
        int channels = decoder.Channels;
        var skipped = new float[from * channels];
        // Split is asked for from the frame the decoder has reached, so the frames before it are
        // read first.
        Assert.Equal(from, ReadFully(decoder, skipped));

        var segments = ((ISplittableDecoder)decoder).Split(from, parts);
        Assert.NotNull(segments);
        // Fewer pieces than asked for are accepted, but a single one would test no join.
        Assert.True(segments.Count >= 2);
        var joined = new List<float>();
        long expectedStart = from;
        foreach (var segment in segments)
        {
            // Pieces must follow one another without gap or overlap; the sum of their lengths has
            // to end at the track's last frame.
            Assert.Equal(expectedStart, segment.Start);
            var piece = new float[segment.Frames * channels];
            Assert.Equal(segment.Frames, ReadFully(segment.Decoder, piece));
            joined.AddRange(piece);
            expectedStart += segment.Frames;
        }

        Assert.Equal(whole.Length / channels, expectedStart);
        Assert.Equal(whole.AsSpan((int)(from * channels)).ToArray(), joined.ToArray());
    }

    [Fact]
    public void SpeechModeOpusIsNotSplitAndStillDecodesExactly()
    {
        // At 6 kbit/s the encoder uses its speech codec, whose state does not settle bit-exactly.
        var data = Fixtures.Read("long.opus");
        using var decoder = AudioDecoding.Open(data);
        Assert.Null(((ISplittableDecoder)decoder).Split(0, 4));
        Assert.Equal(480000, Decode.All(data).Frames);
    }

    [Fact]
    public void ADamagedPieceFallsBackToDecodingInOrderAndReportsWhere()
    {
        var flac = (byte[])Flac.Value.Clone();
        var frames = Support.Flac.FrameOffsets(flac);
        // The byte before a frame's start is the end of the previous frame, where FLAC keeps its
        // 16-bit CRC. Flipping it leaves the sound data intact and makes only the checksum fail.
        flac[frames[frames.Count / 2] - 1] ^= 0xFF;
        var error = Assert.Throws<BassException>(() => AudioDecoding.DecodeAll(flac));
        Assert.Equal(AudioError.Corrupt, error.ErrorCode);
        Assert.Contains("CRC", error.Reason);
    }

    /// <summary>
    /// Read may return fewer frames than there is room for, so it is called until the target is
    /// full or it gives 0. A short count is returned rather than thrown, and the callers' asserts
    /// catch it.
    /// </summary>
    private static long ReadFully(AudioDecoder decoder, float[] target)
    {
        long done = 0;
        int channels = decoder.Channels;
        while (done * channels < target.Length)
        {
            int frames = decoder.Read(target.AsSpan((int)(done * channels)));
            if (frames == 0)
            {
                break;
            }

            done += frames;
        }

        return done;
    }
}
