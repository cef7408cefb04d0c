/*
 * Decodes a FLAC stream held whole in a byte array into interleaved float or 16-bit frames. The
 * constructor walks the metadata and leaves the byte position at the first frame; both Read
 * overloads then go through ReadFrames, which drains the current block with Emit and calls
 * DecodeFrame when that block is used up. DecodeFrame checks the header, rebuilds each channel by
 * prediction plus residual, undoes the stereo coding, and moves the position on once the footer
 * matches. Split makes further decoders that share the byte array but have their own bit reader,
 * blocks and counters, each bounded by a skip, a frame limit and an expected end offset.
 */
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Rondo.Audio.Mixing;

namespace Rondo.Audio.Decoding;

/// <summary>
/// FLAC, native container: STREAMINFO, then frames of constant, verbatim, fixed-predictor and LPC subframes
/// with Rice-coded residuals and stereo decorrelation. Every frame's CRC-8 header and CRC-16 footer are checked.
/// </summary>
internal sealed class FlacDecoder : AudioDecoder, ISplittableDecoder
{
    /// <summary>
    /// Indexed by the header's 4-bit block size code, so code 12 gives 4096. Codes 6 and 7 are
    /// handled in ReadHeader, which reads the size from the header; code 0 yields 0 and is rejected
    /// there.
    /// </summary>
    private static readonly int[] BlockSizes = [0, 192, 576, 1152, 2304, 4608, 0, 0, 256, 512, 1024, 2048, 4096, 8192, 16384, 32768];
    /// <summary>
    /// Covers codes 0 to 11. Code 0 means the rate given in the stream information, and ReadHeader
    /// looks up only codes 1 to 11.
    /// </summary>
    private static readonly int[] SampleRates = [0, 88200, 176400, 192000, 8000, 16000, 22050, 24000, 32000, 44100, 48000, 96000];
    /// <summary>
    /// Code 0 stands for the stream's own size. The 0 at code 3 and the 32 at code 7 can match no
    /// accepted stream, which has 4 to 24 bits, so such frames are refused.
    /// </summary>
    private static readonly int[] SampleSizes = [0, 8, 12, 0, 16, 20, 24, 32];

    private readonly byte[] _data;
    private readonly FlacBitReader _reader;
    private readonly int _bitsPerSample;
    private readonly int _minBlockSize;
    private readonly int _maxBlockSize;
    private readonly long _totalSamples;
    private readonly int[][] _blocks;
    private readonly float _scale;
    /// <summary>
    /// Byte offset of the next frame to decode, already past the footer of the one now in the
    /// blocks.
    /// </summary>
    private int _position;
    /// <summary>
    /// Sample number in the whole stream just after the current block. In a piece made by Split it
    /// starts at the piece's first frame, not at zero.
    /// </summary>
    private long _decoded;
    private int _blockSize;
    /// <summary>
    /// Frames of the current block already delivered or skipped. When it equals _blockSize the
    /// block is used up; both start at 0, so the first read decodes a frame.
    /// </summary>
    private int _blockOffset;
    private bool _ended;
    /// <summary>
    /// Byte offset of the frame now in the blocks, kept so that Split can decode a partly delivered
    /// block again.
    /// </summary>
    private int _frameStart;
    private long _skip;
    /// <summary>
    /// Frames a piece may still deliver. long.MaxValue marks a decoder for the whole stream, and
    /// both Split and ReadFrames test for it.
    /// </summary>
    private long _limit = long.MaxValue;
    /// <summary>
    /// Where the next piece's first frame begins, or -1 when there is no next piece and so nothing
    /// to check against.
    /// </summary>
    private int _endOffset = -1;

    public FlacDecoder(byte[] data, int start)
    {
        _data = data;
        _reader = new FlacBitReader(data);
        // Steps over the four-byte stream marker to the first metadata block header.
        int position = start + 4;
        bool haveInfo = false, last = false;
        int channels = 0, sampleRate = 0;
        while (!last)
        {
            if (position + 4 > data.Length)
            {
                throw new BassException(AudioError.Truncated, "FLAC file ends inside its metadata");
            }

            byte header = data[position];
            // The top bit marks the last metadata block, the low seven bits give its type, and the
            // next three bytes its big-endian length: 0x84 is a last block of type 4.
            last = (header & 0x80) != 0;
            int type = header & 0x7F;
            int length = data[position + 1] << 16 | data[position + 2] << 8 | data[position + 3];
            position += 4;
            // Checked before the block is read or stepped over, so the 34-byte slice below and the
            // position of the next block stay inside the data.
            if (length > data.Length - position)
            {
                throw new BassException(AudioError.Corrupt, $"FLAC metadata block claims {length} bytes but only {data.Length - position} remain");
            }

            // The first block alone is interpreted; those after it are stepped over by their
            // length.
            if (!haveInfo)
            {
                if (type != 0 || length < 34)
                {
                    throw new BassException(AudioError.Corrupt, "FLAC file does not begin with a stream information block");
                }

                var info = data.AsSpan(position, 34);
                _minBlockSize = BinaryPrimitives.ReadUInt16BigEndian(info);
                _maxBlockSize = BinaryPrimitives.ReadUInt16BigEndian(info[2..]);
                // These eight bytes pack 20 bits of sample rate, 3 of channels less one, 5 of
                // sample size less one and 36 of total samples, from the top down. Stored values
                // of 1 and 15 therefore mean stereo and 16 bits.
                ulong packed = BinaryPrimitives.ReadUInt64BigEndian(info[10..]);
                sampleRate = (int)(packed >> 44);
                channels = (int)((packed >> 41) & 7) + 1;
                _bitsPerSample = (int)((packed >> 36) & 31) + 1;
                // Zero means the encoder did not state a length; DecodeFrame then finds the end
                // from the data, and Split declines.
                _totalSamples = (long)(packed & 0xFFFFFFFFFUL);
                haveInfo = true;
            }

            position += length;
        }

        CheckFormat("FLAC", sampleRate, channels);
        if (_bitsPerSample < 4 || _bitsPerSample > 24)
        {
            throw new BassException(AudioError.Unsupported, $"FLAC with {_bitsPerSample} bits per sample is not supported (4 to 24)");
        }

        if (_maxBlockSize < 16)
        {
            throw new BassException(AudioError.Corrupt, $"FLAC declares a largest block of {_maxBlockSize} samples");
        }

        SampleRate = sampleRate;
        Channels = channels;
        ExpectedFrames = _totalSamples;
        LengthIsExact = _totalSamples > 0;
        // Maps full scale to 1: at 16 bits the factor is 1/32768, so -32768 becomes -1.
        _scale = 1f / (1 << (_bitsPerSample - 1));
        // The 16-bit path in Emit shifts left by 16 minus the sample size, which is a valid amount
        // only up to 16 bits.
        Format = _bitsPerSample <= 16 ? SampleFormat.Int16 : SampleFormat.Float32;
        _blocks = [new int[_maxBlockSize], new int[_maxBlockSize]];
        _position = position;
    }

    /// <summary>A decoder for the frames starting at byte <paramref name="offset"/> (sample <paramref name="firstSample"/>).</summary>
    private FlacDecoder(FlacDecoder stream, int offset, long firstSample, long skip, long frames, int endOffset)
    {
        _data = stream._data;
        // A reader and blocks of its own keep this piece's decoding state apart from the other
        // pieces; the shared byte array is only read.
        _reader = new FlacBitReader(_data);
        _bitsPerSample = stream._bitsPerSample;
        _minBlockSize = stream._minBlockSize;
        _maxBlockSize = stream._maxBlockSize;
        _totalSamples = stream._totalSamples;
        _scale = stream._scale;
        Format = stream.Format;
        _blocks = [new int[_maxBlockSize], new int[_maxBlockSize]];
        SampleRate = stream.SampleRate;
        Channels = stream.Channels;
        ExpectedFrames = frames;
        _position = offset;
        _decoded = firstSample;
        _skip = skip;
        _limit = frames;
        _endOffset = endOffset;
    }

    /// <summary>Splits at frame boundaries found by their sync code and checked header (frames are independent).</summary>
    public IReadOnlyList<DecoderSegment>? Split(long from, int parts)
    {
        // The last piece ends at the declared total, so that total must be known. A decoder with a
        // limit is itself a piece and is not divided again.
        if (_totalSamples <= 0 || parts < 2 || _ended || _limit != long.MaxValue)
        {
            return null;
        }

        // The frame holding output frame `from`: the block being delivered, or the next one.
        var bounds = new List<(int Offset, long Sample)>(parts + 1);
        // A partly delivered block must be decoded again from its own frame, so the first piece
        // starts before the requested frame and skips what was already given out.
        if (_blockOffset < _blockSize)
        {
            bounds.Add((_frameStart, _decoded - _blockSize));
        }
        else
        {
            bounds.Add((_position, _decoded));
        }

        // Pieces are cut by bytes, not samples, so they hold about equal amounts of compressed
        // data but may differ in length.
        long span = (_data.Length - bounds[0].Offset) / parts;
        for (int k = 1; k < parts; k++)
        {
            // Starting at least one byte past the last bound keeps the offsets rising when an
            // earlier search ran beyond this target.
            int target = (int)Math.Max(bounds[0].Offset + k * span, bounds[^1].Offset + 1);
            // A frame header takes at most 16 bytes, so this margin leaves room to read a whole
            // one.
            for (int p = target; p + 16 < _data.Length; p++)
            {
                // The sync pattern can also occur inside compressed data, so a candidate must pass
                // the header checks and carry a sample number after the previous bound and below
                // the total. A target with no match adds no bound, and the result has fewer
                // pieces.
                if (_data[p] == 0xFF && (_data[p + 1] & 0xFE) == 0xF8 && TryReadFrameStart(p, out long sample)
                    && sample > bounds[^1].Sample && sample < _totalSamples)
                {
                    bounds.Add((p, sample));
                    break;
                }
            }
        }

        if (bounds.Count < 2)
        {
            return null;
        }

        var segments = new List<DecoderSegment>(bounds.Count);
        for (int i = 0; i < bounds.Count; i++)
        {
            long start = Math.Max(from, bounds[i].Sample);
            long end = i + 1 < bounds.Count ? bounds[i + 1].Sample : _totalSamples;
            int endOffset = i + 1 < bounds.Count ? bounds[i + 1].Offset : -1;
            // The skip is the distance from the frame's first sample to the piece's start. With a
            // block covering samples 4096 to 8191 and 5000 frames delivered, the first piece
            // decodes from 4096 and drops 904.
            var decoder = new FlacDecoder(this, bounds[i].Offset, bounds[i].Sample, start - bounds[i].Sample, end - start, endOffset);
            segments.Add(new DecoderSegment(start, end - start, decoder));
        }

        return segments;
    }

    public override int Read(Span<float> destination) => ReadFrames(destination);

    public override int Read(Span<short> destination) => ReadFrames(destination);

    /// <summary>
    /// Floats are the samples scaled by 2^-(bits-1); 16-bit samples are shifted up to 16 bits, which the mixer
    /// scales by 2^-15: the same values.
    /// </summary>
    private void Emit<T>(Span<T> destination, int done, int count)
        where T : unmanaged
    {
        var target = destination.Slice(done * Channels, count * Channels);
        // The two Read overloads supply short and float, so the other branch can take T as float.
        // The casts only reinterpret the span; the conversion happens in the loops.
        if (typeof(T) == typeof(short))
        {
            var into = MemoryMarshal.Cast<T, short>(target);
            // At 12 bits the shift is 4: 2047 becomes 32752, and 32752/32768 equals the 2047/2048
            // of the float path.
            int up = 16 - _bitsPerSample;
            if (Channels == 2)
            {
                var left = _blocks[0].AsSpan(_blockOffset, count);
                var right = _blocks[1].AsSpan(_blockOffset, count);
                for (int i = 0; i < count; i++)
                {
                    into[2 * i] = (short)(left[i] << up);
                    into[2 * i + 1] = (short)(right[i] << up);
                }
            }
            else
            {
                var mono = _blocks[0].AsSpan(_blockOffset, count);
                for (int i = 0; i < count; i++)
                {
                    into[i] = (short)(mono[i] << up);
                }
            }
        }
        else
        {
            var into = MemoryMarshal.Cast<T, float>(target);
            if (Channels == 2)
            {
                var left = _blocks[0].AsSpan(_blockOffset, count);
                var right = _blocks[1].AsSpan(_blockOffset, count);
                for (int i = 0; i < count; i++)
                {
                    into[2 * i] = left[i] * _scale;
                    into[2 * i + 1] = right[i] * _scale;
                }
            }
            else
            {
                var mono = _blocks[0].AsSpan(_blockOffset, count);
                for (int i = 0; i < count; i++)
                {
                    into[i] = mono[i] * _scale;
                }
            }
        }
    }

    private int ReadFrames<T>(Span<T> destination)
        where T : unmanaged
    {
        // Counted in frames, not values, and capped by what the piece may still deliver. A
        // trailing part of the destination too small for a whole frame is left untouched.
        int wanted = (int)Math.Min(destination.Length / Channels, _limit);
        int done = 0;
        while (done < wanted)
        {
            if (_blockOffset == _blockSize)
            {
                if (_ended || !DecodeFrame())
                {
                    // Remembered so that later reads return 0 without trying to decode again, and
                    // so that Split declines.
                    _ended = true;
                    break;
                }
            }

            // Dropped frames count neither towards the result nor against the limit. Going round
            // the loop again lets a skip run over several blocks.
            if (_skip > 0)
            {
                int skipped = (int)Math.Min(_skip, _blockSize - _blockOffset);
                _skip -= skipped;
                _blockOffset += skipped;
                continue;
            }

            int count = Math.Min(wanted - done, _blockSize - _blockOffset);
            Emit(destination, done, count);
            _blockOffset += count;
            done += count;
        }

        // The whole-stream value is left alone, because Split recognises an unsplit decoder by it.
        if (_limit != long.MaxValue)
        {
            _limit -= done;
            // Two things must hold once the limit is reached: the block is fully used, and the
            // byte after its footer is the next piece's first. This also exposes a bound that
            // Split placed on a false sync.
            if (_limit == 0 && _endOffset >= 0 && (_blockOffset != _blockSize || _position != _endOffset))
            {
                // A piece must end exactly where the next begins, or the split was wrong.
                throw new BassException(AudioError.Corrupt, $"FLAC piece ends at byte {_position}, not at the next frame at {_endOffset}");
            }
        }

        return done;
    }

    /// <summary>True when a valid frame header starts at <paramref name="offset"/>; gives its first sample.</summary>
    private bool TryReadFrameStart(int offset, out long firstSample)
    {
        try
        {
            // This moves the shared reader, which does not disturb decoding because DecodeFrame
            // sets the position again through ReadHeader. A failed check is an ordinary outcome
            // here: it means the bytes were not a header.
            ReadHeader(_reader, offset, out _, out _, out _, out firstSample);
            return true;
        }
        catch (BassException)
        {
            firstSample = 0;
            return false;
        }
    }

    /// <summary>Decodes the next frame into the channel blocks; false at the end of the stream.</summary>
    private bool DecodeFrame()
    {
        // With a known total, decoding stops here even if bytes remain, so trailing tags are not
        // taken for a broken frame.
        if (_totalSamples > 0 && _decoded >= _totalSamples)
        {
            return false;
        }

        // The sync test below needs two bytes. Running out is an error if the declared total has
        // not been reached, and a normal end if no total was given.
        if (_data.Length - _position < 2)
        {
            if (_totalSamples > 0)
            {
                throw new BassException(AudioError.Truncated, $"FLAC stream ends after {_decoded} of {_totalSamples} samples");
            }

            return false;
        }

        int start = _position;
        // The mask leaves out the lowest bit, which tells fixed from variable block size, so both
        // 0xF8 and 0xF9 pass.
        if (_data[start] != 0xFF || (_data[start + 1] & 0xFE) != 0xF8)
        {
            // Without a total in the header, anything after the last frame (a tag, padding) ends the stream.
            if (_totalSamples == 0)
            {
                return false;
            }

            throw new BassException(AudioError.Corrupt, $"FLAC frame sync lost at byte {start} (sample {_decoded})");
        }

        var reader = _reader;
        ReadHeader(reader, start, out int blockSize, out int channelCode, out _, out _);
        _frameStart = start;

        // ReadHeader has refused sizes above the declared largest block, so these slices fit the
        // arrays.
        var first = _blocks[0].AsSpan(0, blockSize);
        var second = _blocks[1].AsSpan(0, blockSize);
        if (Channels == 1)
        {
            DecodeSubframe(reader, first, _bitsPerSample);
        }
        else
        {
            // A side channel holds a difference and needs one more bit: at 16 bits, 32767 -
            // (-32768) = 65535 takes 17 signed bits. Code 9 stores the side first, codes 8 and 10
            // second.
            DecodeSubframe(reader, first, _bitsPerSample + (channelCode == 9 ? 1 : 0));
            DecodeSubframe(reader, second, _bitsPerSample + (channelCode is 8 or 10 ? 1 : 0));
            Decorrelate(channelCode, first, second);
        }

        reader.AlignToByte();
        int footer = reader.BytePosition;
        uint frameCrc = reader.ReadBits(16);
        // The footer covers the frame from its sync code to the padding before the footer. The
        // counters are updated only after this check, so a damaged block is not delivered.
        if (Crc.Crc16(_data.AsSpan(start, footer - start)) != frameCrc)
        {
            throw Corrupt("data that fails its CRC check");
        }

        _position = footer + 2;
        // Trims a last block that runs past the declared total: with 8192 of 10000 samples
        // decoded, a block of 4096 keeps 1808.
        if (_totalSamples > 0 && _decoded + blockSize > _totalSamples)
        {
            blockSize = (int)(_totalSamples - _decoded);
        }

        _decoded += blockSize;
        _blockSize = blockSize;
        _blockOffset = 0;
        return true;
    }

    /// <summary>Reads and checks the frame header at <paramref name="start"/>; the reader is left at the first subframe.</summary>
    private void ReadHeader(FlacBitReader reader, int start, out int blockSize, out int channelCode, out int frameBits, out long firstSample)
    {
        // Skips the 15 sync bits the callers have already tested. The cast comes before the
        // multiplication because a bit position overflows an int from 256 MB on.
        reader.BitPosition = (long)start * 8 + 15;
        bool variable = reader.ReadBits(1) == 1;
        int blockCode = (int)reader.ReadBits(4);
        int rateCode = (int)reader.ReadBits(4);
        channelCode = (int)reader.ReadBits(4);
        int sizeCode = (int)reader.ReadBits(3);
        reader.ReadBits(1);
        ulong number = ReadCodedNumber(reader);

        // Codes 6 and 7 store the size less one after the coded number, so a byte of 191 means 192
        // samples. They must be read in this order, before any sample rate bytes.
        blockSize = blockCode switch
        {
            6 => (int)reader.ReadBits(8) + 1,
            7 => (int)reader.ReadBits(16) + 1,
            _ => BlockSizes[blockCode],
        };
        // These explicit rates are read to bring the reader to the CRC byte; the values themselves
        // are not used.
        if (rateCode == 12)
        {
            reader.ReadBits(8);
        }
        else if (rateCode is 13 or 14)
        {
            reader.ReadBits(16);
        }
        else if (rateCode == 15)
        {
            throw Corrupt("an invalid sample rate code");
        }

        int headerEnd = reader.BytePosition;
        uint headerCrc = reader.ReadBits(8);
        if (Crc.Crc8(_data.AsSpan(start, headerEnd - start)) != headerCrc)
        {
            throw Corrupt("a header that fails its CRC check");
        }

        // Zero comes from the reserved code, and the upper bound protects the channel blocks,
        // which are allocated at the declared largest size.
        if (blockSize == 0 || blockSize > _maxBlockSize)
        {
            throw Corrupt($"a block of {blockSize} samples (largest declared: {_maxBlockSize})");
        }

        if (rateCode is > 0 and < 12 && SampleRates[rateCode] != SampleRate)
        {
            throw new BassException(AudioError.Unsupported, "FLAC stream changes its sample rate");
        }

        frameBits = sizeCode == 0 ? _bitsPerSample : SampleSizes[sizeCode];
        if (frameBits != _bitsPerSample)
        {
            throw Corrupt($"{frameBits}-bit samples in a {_bitsPerSample}-bit stream");
        }

        // Codes 0 to 7 mean that many channels plus one, coded separately; 8 to 10 are the stereo
        // modes. Reserved codes give 0, which matches no stream.
        int frameChannels = channelCode < 8 ? channelCode + 1 : channelCode <= 10 ? 2 : 0;
        if (frameChannels != Channels)
        {
            throw Corrupt($"channel assignment {channelCode} in a {Channels}-channel stream");
        }

        // With variable blocks the coded number is the sample itself; otherwise it counts frames,
        // so frame 3 of a 4096-sample stream starts at 12288. Split relies on this value, while
        // DecodeFrame keeps its own count.
        firstSample = variable ? (long)number : (long)number * _minBlockSize;
    }

    private void DecodeSubframe(FlacBitReader reader, Span<int> samples, int bits)
    {
        if (reader.ReadBits(1) != 0)
        {
            throw Corrupt("a subframe with its padding bit set");
        }

        int type = (int)reader.ReadBits(6);
        int wasted = 0;
        if (reader.ReadBits(1) == 1)
        {
            // Low bits that are zero in the whole subframe are left out of the stream. With three
            // of them, 16-bit samples are read as 13 bits and shifted back at the end; at least
            // one bit must remain.
            wasted = reader.ReadUnary() + 1;
            if (wasted >= bits)
            {
                throw Corrupt($"{wasted} wasted bits in {bits}-bit samples");
            }

            bits -= wasted;
        }

        if (type == 0)
        {
            samples.Fill(reader.ReadSigned(bits));
        }
        else if (type == 1)
        {
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] = reader.ReadSigned(bits);
            }
        }
        else if (type is >= 8 and <= 12)
        {
            int order = type - 8;
            ReadWarmUp(reader, samples, order, bits);
            ReadResidual(reader, samples, order);
            RestoreFixed(samples, order);
        }
        else if (type >= 32)
        {
            // Types 32 to 63 give orders 1 to 32, which the 32 coefficients below can hold.
            int order = type - 31;
            ReadWarmUp(reader, samples, order, bits);
            int precision = (int)reader.ReadBits(4) + 1;
            if (precision == 16)
            {
                throw Corrupt("an invalid predictor precision");
            }

            int shift = reader.ReadSigned(5);
            // C# masks the shift count of a long to six bits, so -1 would act as 63 instead of
            // shifting the other way.
            if (shift < 0)
            {
                throw Corrupt("a negative predictor shift");
            }

            Span<int> coefficients = stackalloc int[32];
            for (int i = 0; i < order; i++)
            {
                coefficients[i] = reader.ReadSigned(precision);
            }

            // The residual goes into the same span after the warm-up samples, and the predictor
            // then turns it into samples in place.
            ReadResidual(reader, samples, order);
            RestoreLpc(samples, coefficients[..order], shift);
        }
        else
        {
            throw Corrupt($"reserved subframe type {type}");
        }

        // Done after prediction, which works on the reduced values, and before the channels are
        // combined.
        if (wasted > 0)
        {
            for (int i = 0; i < samples.Length; i++)
            {
                samples[i] <<= wasted;
            }
        }
    }

    private void ReadWarmUp(FlacBitReader reader, Span<int> samples, int order, int bits)
    {
        // Checked before any sample is written, and relied on by RestoreLpc, which reads without
        // bounds checks.
        if (order > samples.Length)
        {
            throw Corrupt($"a predictor of order {order} in a block of {samples.Length}");
        }

        for (int i = 0; i < order; i++)
        {
            samples[i] = reader.ReadSigned(bits);
        }
    }

    private void ReadResidual(FlacBitReader reader, Span<int> samples, int order)
    {
        int method = (int)reader.ReadBits(2);
        if (method > 1)
        {
            throw Corrupt($"reserved residual coding {method}");
        }

        int parameterBits = method == 0 ? 4 : 5;
        // The parameter with all its bits set, 15 or 31, marks a partition stored without Rice
        // codes.
        int escape = (1 << parameterBits) - 1;
        int partitionOrder = (int)reader.ReadBits(4);
        int partitions = 1 << partitionOrder;
        int perPartition = samples.Length >> partitionOrder;
        // Partitions must divide the block evenly: 4096 at order 3 gives 8 of 512, but 192 at
        // order 7 gives 128 of 1 and is refused. A partition smaller than the predictor order
        // would make the first count negative.
        if (perPartition << partitionOrder != samples.Length || perPartition < order)
        {
            throw Corrupt($"residual partition order {partitionOrder} for a block of {samples.Length}");
        }

        int position = order;
        for (int p = 0; p < partitions; p++)
        {
            // The first partition is shorter because the warm-up samples take up its start: 512
            // with order 2 leaves 510 residuals.
            int count = p == 0 ? perPartition - order : perPartition;
            var target = samples.Slice(position, count);
            int parameter = (int)reader.ReadBits(parameterBits);
            if (parameter == escape)
            {
                // An escaped partition gives a width in five bits, followed by plain signed values
                // of that width.
                int bits = (int)reader.ReadBits(5);
                for (int i = 0; i < count; i++)
                {
                    target[i] = reader.ReadSigned(bits);
                }
            }
            else
            {
                reader.ReadRice(target, parameter);
            }

            position += count;
        }
    }

    private static void RestoreFixed(Span<int> s, int order)
    {
        // Order 0 needs no case, since its residuals already are the samples. The loops must run
        // forwards because each step uses neighbours already restored.
        switch (order)
        {
            case 1:
                for (int i = 1; i < s.Length; i++)
                {
                    s[i] += s[i - 1];
                }

                break;
            case 2:
                for (int i = 2; i < s.Length; i++)
                {
                    // Continues a straight line: after 10 and 12, a residual of 1 gives 1 + 24 -
                    // 10 = 15.
                    s[i] += 2 * s[i - 1] - s[i - 2];
                }

                break;
            case 3:
                for (int i = 3; i < s.Length; i++)
                {
                    // Continues a parabola: after 1, 4 and 9, a residual of 0 gives 3 * (9 - 4) +
                    // 1 = 16.
                    s[i] += 3 * (s[i - 1] - s[i - 2]) + s[i - 3];
                }

                break;
            case 4:
                for (int i = 4; i < s.Length; i++)
                {
                    // Continues a cubic: after 1, 8, 27 and 64, a residual of 0 gives 4 * (64 + 8)
                    // - 6 * 27 - 1 = 125.
                    s[i] += 4 * (s[i - 1] + s[i - 3]) - 6 * s[i - 2] - s[i - 4];
                }

                break;
        }
    }

    private static void RestoreLpc(Span<int> s, ReadOnlySpan<int> coefficients, int shift)
    {
        int order = coefficients.Length;
        // Plain references leave out bounds checks. They stay in range because i starts at the
        // order, so the furthest look back, at i - order, is never below index 0.
        ref int samples = ref MemoryMarshal.GetReference(s);
        ref int c = ref MemoryMarshal.GetReference(coefficients);
        int length = s.Length;
        if (order <= 12)
        {
            // Coefficients in locals: the common orders run without inner-loop overhead.
            long c0 = c, c1 = Get(ref c, 1, order), c2 = Get(ref c, 2, order), c3 = Get(ref c, 3, order);
            long c4 = Get(ref c, 4, order), c5 = Get(ref c, 5, order), c6 = Get(ref c, 6, order), c7 = Get(ref c, 7, order);
            long c8 = Get(ref c, 8, order), c9 = Get(ref c, 9, order), c10 = Get(ref c, 10, order), c11 = Get(ref c, 11, order);
            for (int i = order; i < length; i++)
            {
                ref int x = ref Unsafe.Add(ref samples, i);
                // The sum is a long because 25-bit samples times 15-bit coefficients over up to 32
                // terms do not fit an int. The first coefficient belongs to the nearest previous
                // sample.
                long sum = c0 * Unsafe.Add(ref x, -1);
                // Enters at the predictor's order and falls through to 2, adding one term per
                // case. Order 1 matches no case and keeps the first product alone.
                switch (order)
                {
                    case 12: sum += c11 * Unsafe.Add(ref x, -12); goto case 11;
                    case 11: sum += c10 * Unsafe.Add(ref x, -11); goto case 10;
                    case 10: sum += c9 * Unsafe.Add(ref x, -10); goto case 9;
                    case 9: sum += c8 * Unsafe.Add(ref x, -9); goto case 8;
                    case 8: sum += c7 * Unsafe.Add(ref x, -8); goto case 7;
                    case 7: sum += c6 * Unsafe.Add(ref x, -7); goto case 6;
                    case 6: sum += c5 * Unsafe.Add(ref x, -6); goto case 5;
                    case 5: sum += c4 * Unsafe.Add(ref x, -5); goto case 4;
                    case 4: sum += c3 * Unsafe.Add(ref x, -4); goto case 3;
                    case 3: sum += c2 * Unsafe.Add(ref x, -3); goto case 2;
                    case 2: sum += c1 * Unsafe.Add(ref x, -2); break;
                }

                // The residual is already in x, so the prediction is added to it. The shift rounds
                // down, also for negative sums: -3 >> 1 is -2.
                x += (int)(sum >> shift);
            }

            return;
        }

        // Orders 13 to 32 do the same sum with an inner loop.
        for (int i = order; i < length; i++)
        {
            ref int x = ref Unsafe.Add(ref samples, i);
            long sum = 0;
            for (int j = 0; j < order; j++)
            {
                sum += (long)Unsafe.Add(ref c, j) * Unsafe.Add(ref x, -1 - j);
            }

            x += (int)(sum >> shift);
        }
    }

    /// <summary>
    /// Gives 0 beyond the order, so the unused locals are set without reading past the
    /// coefficients.
    /// </summary>
    private static long Get(ref int coefficients, int index, int order) => index < order ? Unsafe.Add(ref coefficients, index) : 0;

    private static void Decorrelate(int channelCode, Span<int> a, Span<int> b)
    {
        // Codes 0 to 7 have no case because their channels are stored as they are.
        switch (channelCode)
        {
            case 8: // left, side
                for (int i = 0; i < a.Length; i++)
                {
                    // The side is left minus right, so taking it from the left gives the right, in
                    // place.
                    b[i] = a[i] - b[i];
                }

                break;
            case 9: // side, right
                for (int i = 0; i < a.Length; i++)
                {
                    a[i] += b[i];
                }

                break;
            case 10: // mid, side
                for (int i = 0; i < a.Length; i++)
                {
                    int side = b[i];
                    // Mid is half of left plus right with the lowest bit lost; sum and difference
                    // have the same parity, so the side's lowest bit restores it. For 5 and 2,
                    // side is 3 and mid 3: 3 * 2 + 1 = 7, then (7 + 3) / 2 = 5 and (7 - 3) / 2 =
                    // 2.
                    int mid = (a[i] << 1) | (side & 1);
                    a[i] = (mid + side) >> 1;
                    b[i] = (mid - side) >> 1;
                }

                break;
        }
    }

    private static ulong ReadCodedNumber(FlacBitReader reader)
    {
        // The number is coded like UTF-8, extended to seven bytes: the first byte tells how many
        // follow, and each of those adds six bits. 0xC2 0x80 gives 2 * 64 + 0 = 128.
        uint first = reader.ReadBits(8);
        (int extra, uint mask) = first switch
        {
            < 0x80 => (0, 0x7Fu),
            >= 0xC0 and < 0xE0 => (1, 0x1Fu),
            >= 0xE0 and < 0xF0 => (2, 0x0Fu),
            >= 0xF0 and < 0xF8 => (3, 0x07u),
            >= 0xF8 and < 0xFC => (4, 0x03u),
            >= 0xFC and < 0xFE => (5, 0x01u),
            0xFE => (6, 0u),
            _ => (-1, 0u),
        };
        // Reached for 0xFF and for 0x80 to 0xBF, which can only be continuation bytes.
        if (extra < 0)
        {
            throw new BassException(AudioError.Corrupt, "FLAC frame number is badly coded");
        }

        ulong value = first & mask;
        for (int i = 0; i < extra; i++)
        {
            uint next = reader.ReadBits(8);
            if ((next & 0xC0) != 0x80)
            {
                throw new BassException(AudioError.Corrupt, "FLAC frame number is badly coded");
            }

            value = (value << 6) | (next & 0x3F);
        }

        return value;
    }

    /// <summary>
    /// The sample named is where the frame begins, since _decoded moves on only after a frame has
    /// passed its checks.
    /// </summary>
    private BassException Corrupt(string what) =>
        new(AudioError.Corrupt, $"FLAC frame at sample {_decoded} has {what}");
}
