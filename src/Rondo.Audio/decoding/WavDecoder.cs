/*
 * Turns a seekable WAV stream into interleaved samples, a block at a time. The constructor walks
 * the chunks once, checks the format, and fixes the frame size and the byte range of the sound.
 * After that, either Read overload takes as many whole frames as fit the caller's span and remain
 * before the end, fetches them through ReadFrames and converts them. Both overloads share one
 * position and one pooled scratch buffer, so each call continues where the last stopped, whichever
 * overload made it. Zero frames means the end, and Dispose gives back both the stream and the
 * buffer.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Rondo.Audio.Mixing;

namespace Rondo.Audio.Decoding;

/// <summary>
/// RIFF WAVE: integer PCM of 8, 16, 24 or 32 bits, and 32- or 64-bit float; plain or extensible headers. Sources of 8
/// or 16 bits are delivered as 16-bit samples (exactly their values, half the memory of floats).
/// </summary>
internal sealed class WavDecoder : AudioDecoder
{
    private const int PcmFormat = 1;
    private const int FloatFormat = 3;
    private const int ExtensibleFormat = 0xFFFE;

    private readonly Stream _file;
    /// <summary>
    /// Bits per single sample; 32 can mean integer or float, and only _float tells them apart.
    /// </summary>
    private readonly int _bits;
    private readonly bool _float;
    /// <summary>
    /// Bytes in one frame, that is one sample for each channel; all file offsets advance in
    /// multiples of it.
    /// </summary>
    private readonly int _blockAlign;
    /// <summary>
    /// File offset just past the last whole frame, not the length of the sound.
    /// </summary>
    private readonly long _end;
    private long _position;
    /// <summary>
    /// Either empty, which is never returned to the pool, or an array rented by Scratch and owned
    /// here until it is replaced or disposed.
    /// </summary>
    private byte[] _raw = [];

    /// <summary>
    /// Reads the headers of the WAV file in <paramref name="file"/> (seekable; owned from here on). The samples
    /// are read from it as they are decoded, so a large file never lies in memory twice.
    /// </summary>
    public WavDecoder(Stream file)
    {
        _file = file;
        long length = file.Length;
        if (length < 12)
        {
            throw new BassException(AudioError.Truncated, $"WAV file of {length} bytes is too short for its header");
        }

        long position = 12;
        bool haveFormat = false;
        int format = 0, channels = 0, sampleRate = 0;
        // A start of -1 means no data chunk has been seen; a chunk that is present but empty is
        // accepted and yields no frames.
        long dataStart = -1, dataSize = 0;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[40];
        while (position + 8 <= length)
        {
            ReadAt(position, chunk);
            // Read big-endian so that the constants below spell the chunk's letters in file order;
            // the sizes are little-endian.
            uint id = BinaryPrimitives.ReadUInt32BigEndian(chunk);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            long body = position + 8;
            long remaining = length - body;
            if (id == 0x666D7420) // "fmt "
            {
                if (size < 16)
                {
                    throw new BassException(AudioError.Corrupt, $"WAV format chunk is {size} bytes, at least 16 are needed");
                }

                if (size > remaining)
                {
                    throw new BassException(AudioError.Corrupt, $"WAV format chunk claims {size} bytes but only {remaining} remain");
                }

                // Only the first 40 bytes are of use, so a longer format chunk is cut to the stack
                // buffer.
                var read = fmt[..(int)Math.Min(size, fmt.Length)];
                ReadAt(body, read);
                format = BinaryPrimitives.ReadUInt16LittleEndian(read);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(read[2..]);
                // A rate above int.MaxValue would turn negative in the cast, so it is capped and
                // CheckFormat sees a huge positive number.
                sampleRate = (int)Math.Min(int.MaxValue, BinaryPrimitives.ReadUInt32LittleEndian(read[4..]));
                _blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(read[12..]);
                _bits = BinaryPrimitives.ReadUInt16LittleEndian(read[14..]);
                if (format == ExtensibleFormat)
                {
                    if (size < 40)
                    {
                        throw new BassException(AudioError.Corrupt, $"extensible WAV format chunk is {size} bytes, 40 are needed");
                    }

                    // An extensible header keeps the real format code in the first two bytes of
                    // its sub-format field, at offset 24.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(read[24..]);
                }

                haveFormat = true;
            }
            else if (id == 0x64617461) // "data"
            {
                // A size beyond the file (a streamed or cut-off recording) means "up to the end".
                dataStart = body;
                dataSize = Math.Min(size, remaining);
                // A size of uint.MaxValue is taken as "length unknown" and is not reported as
                // damage.
                if (size > remaining && size != uint.MaxValue)
                {
                    NoteDamage($"the WAV data chunk claims {size} bytes but the file holds {remaining}");
                }

                // When the data comes before the format, the walk goes on past it to look for the
                // format chunk.
                if (haveFormat)
                {
                    break;
                }
            }

            // Chunks are padded to an even length: a body of 5 bytes is followed by one pad byte,
            // so the next header is 6 bytes on.
            position = body + size + (size & 1);
        }

        if (!haveFormat)
        {
            throw new BassException(AudioError.Corrupt, "WAV file has no format chunk");
        }

        if (dataStart < 0)
        {
            throw new BassException(AudioError.Corrupt, "WAV file has no data chunk");
        }

        _float = format == FloatFormat;
        if (format != PcmFormat && format != FloatFormat)
        {
            throw new BassException(AudioError.Unsupported, $"WAV sample format {format} is not supported (integer PCM or float only)");
        }

        bool validBits = _float ? _bits is 32 or 64 : _bits is 8 or 16 or 24 or 32;
        if (!validBits)
        {
            throw new BassException(AudioError.Unsupported, $"WAV with {_bits}-bit {(_float ? "float" : "integer")} samples is not supported");
        }

        CheckFormat("WAV", sampleRate, channels);
        // The conversions step through samples with no gaps, so the stated frame size must equal
        // the packed one, such as 2 channels × 24 bits / 8 = 6 bytes.
        if (_blockAlign != channels * _bits / 8)
        {
            throw new BassException(AudioError.Corrupt, $"WAV block size {_blockAlign} does not match {channels} channels of {_bits} bits");
        }

        SampleRate = sampleRate;
        Channels = channels;
        _position = dataStart;
        // A partial frame at the end is dropped: 1003 bytes in frames of 4 give 250 frames and an
        // end 1000 bytes after the start.
        _end = dataStart + dataSize / _blockAlign * _blockAlign;
        ExpectedFrames = dataSize / _blockAlign;
        Format = _bits <= 16 ? SampleFormat.Int16 : SampleFormat.Float32;
    }

    public override int Read(Span<short> destination)
    {
        // The minimum is taken in long before the cast, so a file with more frames than an int
        // holds cannot overflow it.
        int frames = (int)Math.Min(destination.Length / Channels, (_end - _position) / _blockAlign);
        if (_bits == 16 && BitConverter.IsLittleEndian)
        {
            // The file's bytes are the samples: read them straight into place.
            frames = ReadFrames(MemoryMarshal.AsBytes(destination[..(frames * Channels)]), frames);
            return frames;
        }

        frames = ReadFrames(Scratch(frames * _blockAlign), frames);
        // Taken from _raw only after Scratch has run, since that call may swap the array.
        ReadOnlySpan<byte> source = _raw.AsSpan(0, frames * _blockAlign);
        int count = frames * Channels;
        if (_bits == 8)
        {
            for (int i = 0; i < count; i++)
            {
                // 8-bit WAV is unsigned with silence at 128: 0 becomes -32768, 128 becomes 0 and
                // 255 becomes 32512.
                destination[i] = (short)((source[i] - 128) << 8);
            }
        }
        else
        {
            for (int i = 0; i < count; i++)
            {
                destination[i] = BinaryPrimitives.ReadInt16LittleEndian(source[(2 * i)..]);
            }
        }

        return frames;
    }

    public override int Read(Span<float> destination)
    {
        int frames = (int)Math.Min(destination.Length / Channels, (_end - _position) / _blockAlign);
        frames = ReadFrames(Scratch(frames * _blockAlign), frames);
        int count = frames * Channels;
        ReadOnlySpan<byte> source = _raw.AsSpan(0, frames * _blockAlign);
        switch (_bits)
        {
            case 8:
                for (int i = 0; i < count; i++)
                {
                    destination[i] = (source[i] - 128) * (1f / 128);
                }

                break;
            case 16:
                for (int i = 0; i < count; i++)
                {
                    destination[i] = BinaryPrimitives.ReadInt16LittleEndian(source[(2 * i)..]) * PcmBuffer.Int16Scale;
                }

                break;
            case 24:
                for (int i = 0; i < count; i++)
                {
                    // Only the top byte is sign-extended, which gives the whole value its sign:
                    // bytes 00 00 80 make -8388608, or -1.0 once scaled.
                    int v = source[3 * i] | source[3 * i + 1] << 8 | (sbyte)source[3 * i + 2] << 16;
                    destination[i] = v * (1f / 8388608);
                }

                break;
            case 32 when _float:
                for (int i = 0; i < count; i++)
                {
                    float f = BinaryPrimitives.ReadSingleLittleEndian(source[(4 * i)..]);
                    // NaN and infinity become silence, as they would otherwise spread through
                    // every sum they enter.
                    destination[i] = float.IsFinite(f) ? f : 0f;
                }

                break;
            case 32:
                for (int i = 0; i < count; i++)
                {
                    // The product is formed in double, which holds all 32 bits, so the cast is the
                    // only rounding; the largest integer comes out as exactly 1.0.
                    destination[i] = (float)(BinaryPrimitives.ReadInt32LittleEndian(source[(4 * i)..]) * (1.0 / 2147483648.0));
                }

                break;
            // Only 64-bit float is left here, as the constructor refuses other sizes.
            default:
                for (int i = 0; i < count; i++)
                {
                    float d = (float)BinaryPrimitives.ReadDoubleLittleEndian(source[(8 * i)..]);
                    // Tested after narrowing, so a finite double too large for a float, such as
                    // 1e300, is silenced too.
                    destination[i] = float.IsFinite(d) ? d : 0f;
                }

                break;
        }

        return frames;
    }

    public override void Dispose()
    {
        _file.Dispose();
        if (_raw.Length > 0)
        {
            ArrayPool<byte>.Shared.Return(_raw);
            // Emptied so that a second Dispose does not return the same array twice.
            _raw = [];
        }
    }

    /// <summary>A pooled scratch buffer of at least <paramref name="bytes"/>, so decoding leaves no garbage of its own.</summary>
    private Span<byte> Scratch(int bytes)
    {
        // The buffer only grows, and its old contents are not carried over.
        if (_raw.Length < bytes)
        {
            if (_raw.Length > 0)
            {
                ArrayPool<byte>.Shared.Return(_raw);
            }

            _raw = ArrayPool<byte>.Shared.Rent(bytes);
        }

        // A rented array may be longer than asked for, hence the slice.
        return _raw.AsSpan(0, bytes);
    }

    /// <summary>Reads <paramref name="frames"/> whole frames at the position into <paramref name="target"/> and moves on; returns how many arrived.</summary>
    private int ReadFrames(Span<byte> target, int frames)
    {
        int bytes = frames * _blockAlign;
        int got = ReadAt(_position, target[..bytes], atEnd: true);
        if (got < bytes)
        {
            // The file became shorter while it was read.
            NoteDamage($"the WAV file ends at byte {_position + got}, before the {_end} its header states");
            // Jumping to the end makes later reads return no frames; of 10 bytes that arrived in
            // frames of 4, two frames are still delivered.
            _position = _end;
            return got / _blockAlign;
        }

        _position += bytes;
        return frames;
    }

    /// <summary>Fills <paramref name="target"/> from byte <paramref name="offset"/>; returns how much the file held there.</summary>
    private int ReadAt(long offset, Span<byte> target, bool atEnd = false)
    {
        _file.Position = offset;
        // A single Read may return fewer bytes than asked before the end; this repeats until the
        // span is full or the stream ends.
        int got = _file.ReadAtLeast(target, target.Length, throwOnEndOfStream: false);
        // A short read is fatal for headers, while ReadFrames passes atEnd and handles the
        // shortfall itself.
        if (got < target.Length && !atEnd)
        {
            throw new BassException(AudioError.Truncated, $"WAV file ends inside a chunk header at byte {offset + got}");
        }

        return got;
    }
}
