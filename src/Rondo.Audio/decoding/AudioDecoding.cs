using Rondo.Audio.Mixing;

namespace Rondo.Audio.Decoding;

/// <summary>Recognises an encoded sound by its content (never by its name) and opens the matching decoder.</summary>
internal static class AudioDecoding
{
    /// <summary>How far into a file (after any ID3 tag) the first MPEG frame may start.</summary>
    private const int MpegSearchWindow = 64 * 1024;

    /// <summary>How many frames short of its stated length a sound may end and still be whole (an encoder's rounding).</summary>
    private const long LengthSlack = 4096;

    /// <summary>Opens a decoder for <paramref name="data"/>; throws <see cref="BassException"/> when it is not a sound we read.</summary>
    public static AudioDecoder Open(byte[] data)
    {
        if (data.Length == 0)
        {
            throw new BassException(AudioError.FileFormat, "the file is empty");
        }

        var span = data.AsSpan();
        if (span.StartsWith("RIFF"u8))
        {
            if (data.Length < 12 || !span[8..12].SequenceEqual("WAVE"u8))
            {
                throw new BassException(AudioError.FileFormat, "RIFF file that is not WAVE audio");
            }

            return OpenWav(new MemoryStream(data, writable: false));
        }

        if (span.StartsWith("OggS"u8))
        {
            return OpenOgg(data);
        }

        int start = SkipId3(span);
        if (span[start..].StartsWith("fLaC"u8))
        {
            return new FlacDecoder(data, start);
        }

        if (Mp3Decoder.FindChain(span, start, start + MpegSearchWindow) >= 0)
        {
            return new Mp3Decoder(data, start);
        }

        throw new BassException(AudioError.FileFormat, $"not a recognised audio format ({Describe(span)})");
    }

    /// <summary>
    /// Opens the sound file at <paramref name="path"/>; <paramref name="length"/> is its size. A WAV is read from
    /// the file as it decodes (it is as large as what it decodes to, so a copy in memory would nearly double
    /// what it needs); the compressed formats are read into memory first, being a fraction of their sound.
    /// </summary>
    public static AudioDecoder OpenFile(string path, long maxBytes, out long length)
    {
        var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1, FileOptions.SequentialScan);
        try
        {
            length = file.Length;
            if (length > maxBytes)
            {
                throw new BassException(AudioError.TooLarge, $"'{path}' is larger than {maxBytes >> 20} MB");
            }

            Span<byte> head = stackalloc byte[12];
            int got = file.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            if (got == 12 && head.StartsWith("RIFF"u8) && head[8..].SequenceEqual("WAVE"u8))
            {
                var wav = file;
                file = null;
                return OpenWav(wav);
            }

            var data = new byte[length];
            file.Position = 0;
            file.ReadExactly(data);
            return Open(data);
        }
        finally
        {
            file?.Dispose();
        }
    }

    /// <summary>Decodes the whole of <paramref name="data"/> at once (short sounds), into blocks of <paramref name="pool"/> (else the shared one).</summary>
    public static PcmBuffer DecodeAll(byte[] data, PcmChunkPool? pool = null)
    {
        using var decoder = Open(data);
        var pcm = CreateBuffer(decoder, data.Length, pool);
        DecodeToEnd(decoder, pcm, CancellationToken.None);
        pcm.Complete();
        return pcm;
    }

    /// <summary>The buffer <paramref name="decoder"/>'s sound goes into, in the format it is held in (<see cref="HeldFormat"/>).</summary>
    public static PcmBuffer CreateBuffer(AudioDecoder decoder, long sourceBytes, PcmChunkPool? pool) =>
        new(decoder.SampleRate, decoder.Channels, decoder.ExpectedFrames, sourceBytes, HeldFormat(decoder), pool);

    /// <summary>
    /// How <paramref name="decoder"/>'s sound is held: in the decoder's own format, except that the lossy codecs' floats
    /// (MP3, Vorbis, Opus) are held as 16-bit with headroom (<see cref="SampleFormat.Int16Headroom"/>), half the memory.
    /// </summary>
    public static SampleFormat HeldFormat(AudioDecoder decoder) =>
        decoder.Format == SampleFormat.Float32 && decoder is Mp3Decoder or VorbisDecoder or OpusDecoder
            ? SampleFormat.Int16Headroom
            : decoder.Format;

    /// <summary>
    /// Decodes up to <paramref name="maxFrames"/> frames into <paramref name="pcm"/> at <paramref name="frame"/> (to the
    /// end of that block at most), in the buffer's format; returns how many, 0 at the end.
    /// </summary>
    private static int ReadInto(AudioDecoder decoder, PcmBuffer pcm, long frame, int maxFrames)
    {
        switch (pcm.Format)
        {
            case SampleFormat.Float32:
                return decoder.Read(pcm.GetSpan<float>(frame, maxFrames));
            case SampleFormat.Int16:
                return decoder.Read(pcm.GetSpan<short>(frame, maxFrames));
            default:
                // Floats from the decoder, rounded into the block, a stack-sized piece at a time (no allocation).
                var target = pcm.GetSpan<short>(frame, Math.Min(maxFrames, QuantisedFrames));
                Span<float> floats = stackalloc float[QuantisedFrames * 2];
                int frames = decoder.Read(floats[..target.Length]);
                int samples = Math.Max(0, frames) * pcm.Channels;
                HeadroomSamples.Quantise(floats[..samples], target[..samples]);
                return frames;
        }
    }

    /// <summary>Frames decoded at a time into a buffer that rounds them (the float scratch is 16 KB in stereo, on the stack).</summary>
    private const int QuantisedFrames = 2048;

    /// <summary>
    /// Decodes the rest of the sound into <paramref name="pcm"/>: in parallel pieces when the format allows,
    /// else (or when a piece fails, so that the error is found and reported where it is) frame by frame.
    /// </summary>
    public static void DecodeToEnd(AudioDecoder decoder, PcmBuffer pcm, CancellationToken cancel)
    {
        if (!TryDecodeInParallel(decoder, pcm, cancel))
        {
            Decode(decoder, pcm, long.MaxValue, cancel);
        }
    }

    private static bool TryDecodeInParallel(AudioDecoder decoder, PcmBuffer pcm, CancellationToken cancel)
    {
        int parts = Math.Min(Environment.ProcessorCount, 8);
        if (parts < 2 || decoder is not ISplittableDecoder splittable)
        {
            return false;
        }

        long from = pcm.Available;
        var segments = splittable.Split(from, parts);
        if (segments is null)
        {
            return false;
        }

        try
        {
            long total = segments[^1].Start + segments[^1].Frames;
            if (total > pcm.MaxReserved)
            {
                // More than the file can plausibly hold: let the frame-by-frame decoder find out what is wrong.
                return false;
            }

            pcm.Reserve(total);
            var options = new ParallelOptions { CancellationToken = cancel, MaxDegreeOfParallelism = parts };
            Parallel.ForEach(segments, options, segment =>
            {
                long done = 0;
                while (done < segment.Frames)
                {
                    // Block by block: a piece's frames may span several of the buffer's blocks.
                    long at = segment.Start + done;
                    int wanted = (int)Math.Min(segment.Frames - done, int.MaxValue);
                    int frames = ReadInto(segment.Decoder, pcm, at, wanted);
                    if (frames <= 0)
                    {
                        throw new BassException(AudioError.Corrupt, "a piece of the sound ended early");
                    }

                    done += frames;
                }
            });
            if (!PiecesAgree(segments, pcm))
            {
                return false;
            }

            foreach (var segment in segments)
            {
                decoder.Absorb(segment.Decoder);
            }

            pcm.Advance(total - from);
            return true;
        }
        catch (AggregateException)
        {
            return false;
        }
        finally
        {
            foreach (var segment in segments)
            {
                segment.Decoder.Dispose();
            }
        }
    }

    /// <summary>
    /// Decodes into <paramref name="pcm"/> until the decoder ends or <paramref name="untilFrames"/> frames are held;
    /// true when the decoder has ended.
    /// </summary>
    public static bool Decode(AudioDecoder decoder, PcmBuffer pcm, long untilFrames, CancellationToken cancel)
    {
        const int Chunk = 16384;
        while (pcm.Available < untilFrames)
        {
            cancel.ThrowIfCancellationRequested();
            if (pcm.Available + Chunk > pcm.MaxFrames)
            {
                throw new BassException(AudioError.TooLarge, $"the sound is longer than {PcmBuffer.MaxSeconds / 60} minutes");
            }

            // Straight into the buffer's blocks; a block is added only when the one before is full.
            int frames = ReadInto(decoder, pcm, pcm.Available, Chunk);
            if (frames <= 0)
            {
                return true;
            }

            pcm.Advance(frames);
        }

        return false;
    }

    /// <summary>
    /// What is wrong with a sound that decoded to its end without an error: an end well before the length
    /// the file states, or damage the decoder went past; null when nothing is.
    /// </summary>
    public static string? Shortfall(AudioDecoder decoder, PcmBuffer pcm)
    {
        string? damage = decoder.Damage;
        if (decoder.LengthIsExact && pcm.Available + LengthSlack < decoder.ExpectedFrames)
        {
            string end = $"the sound ends at {pcm.Available / (double)pcm.SampleRate:0.00} s of the {decoder.ExpectedFrames / (double)pcm.SampleRate:0.00} s the file states";
            return damage is null ? end : $"{end}; {damage}";
        }

        return damage;
    }

    /// <summary>True when some of what was decoded is sound, not silence standing in for damage.</summary>
    public static bool HasSound(AudioDecoder decoder, PcmBuffer pcm) => pcm.Available > decoder.SilencedFrames;

    /// <summary>For pieces that start with a settled decoder (Opus), their run-in must match the previous piece's end.</summary>
    private static bool PiecesAgree(IReadOnlyList<DecoderSegment> segments, PcmBuffer decoded)
    {
        Span<float> before = stackalloc float[OpusDecoder.CheckFrames * 2];
        foreach (var segment in segments)
        {
            if (segment.Decoder is OpusDecoder { CheckSamples.Length: > 0 } opus)
            {
                var span = before[..(OpusDecoder.CheckFrames * decoded.Channels)];
                decoded.CopyTo(segment.Start - OpusDecoder.CheckFrames, OpusDecoder.CheckFrames, span);
                var expected = opus.CheckSamples;
                if (expected.Length != span.Length)
                {
                    return false;
                }

                for (int i = 0; i < span.Length; i++)
                {
                    // What the previous piece wrote is held as the buffer holds it.
                    float check = decoded.Format == SampleFormat.Int16Headroom ? HeadroomSamples.RoundTrip(expected[i]) : expected[i];
                    if (span[i] != check)
                    {
                        return false;
                    }
                }
            }
        }

        return true;
    }

    private static WavDecoder OpenWav(Stream file)
    {
        try
        {
            return new WavDecoder(file);
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    private static AudioDecoder OpenOgg(byte[] data)
    {
        if (!OggPage.TryRead(data, 0, checkCrc: true, out var page) || !page.IsFirst)
        {
            throw new BassException(AudioError.Truncated, "Ogg file ends inside its first page");
        }

        var packet = OggPage.FirstPacket(data, page);
        if (packet.StartsWith("\u0001vorbis"u8))
        {
            return new VorbisDecoder(data, page);
        }

        if (packet.StartsWith("OpusHead"u8))
        {
            return new OpusDecoder(data, page);
        }

        string codec = packet.StartsWith("\u007FFLAC"u8) ? "FLAC" : packet.StartsWith("Speex"u8) ? "Speex" : "an unknown codec";
        throw new BassException(AudioError.Unsupported, $"Ogg file holding {codec} is not supported (Vorbis or Opus only)");
    }

    /// <summary>Offset just after an ID3v2 tag at the start, or 0.</summary>
    private static int SkipId3(ReadOnlySpan<byte> data)
    {
        if (data.Length < 10 || !data.StartsWith("ID3"u8))
        {
            return 0;
        }

        int size = (data[6] & 0x7F) << 21 | (data[7] & 0x7F) << 14 | (data[8] & 0x7F) << 7 | (data[9] & 0x7F);
        bool footer = (data[5] & 0x10) != 0;
        long end = 10L + size + (footer ? 10 : 0);
        if (end >= data.Length)
        {
            throw new BassException(AudioError.Truncated, $"ID3 tag claims {size} bytes and leaves no audio");
        }

        return (int)end;
    }

    private static string Describe(ReadOnlySpan<byte> data)
    {
        if (data.StartsWith((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47]))
        {
            return "it is a PNG image";
        }

        if (data.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]))
        {
            return "it is a JPEG image";
        }

        if (data.StartsWith("PK"u8))
        {
            return "it is a zip archive";
        }

        int count = Math.Min(8, data.Length);
        return "starts with " + Convert.ToHexString(data[..count]);
    }
}
