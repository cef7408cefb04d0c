/*
 * Presents one frame inside a larger byte array to NLayer as a stream of bits, most significant
 * first. Set selects the frame and rewinds, so it must come before any read; ReadBits then
 * advances a cursor that Reset can return to the frame's payload.
 */
using NLayer;

namespace Rondo.Audio.Decoding;

/// <summary>A frame located by our own reader, handed to the MPEG frame decoder bit by bit.</summary>
internal sealed class MpegFrame : IMpegFrame
{
    private readonly byte[] _data;
    private MpegFrameHeader _header;
    private int _start;
    /// <summary>
    /// Counted from the start of _data, not of the frame; long because an int bit count overflows
    /// at 256 MiB.
    /// </summary>
    private long _bit;
    private long _endBit;

    public MpegFrame(byte[] data) => _data = data;

    public int SampleRate => _header.SampleRate;

    public int SampleRateIndex => _header.SampleRateIndex;

    public int FrameLength => _header.FrameLength;

    public int BitRate => _header.BitRate;

    public MpegVersion Version => _header.Version;

    public MpegLayer Layer => _header.Layer;

    public MpegChannelMode ChannelMode => _header.ChannelMode;

    public int ChannelModeExtension => _header.ChannelModeExtension;

    public int SampleCount => _header.SampleCount;

    public int BitRateIndex => _header.BitRateIndex;

    public bool IsCopyrighted => _header.IsCopyrighted;

    public bool HasCrc => _header.HasCrc;

    public bool IsCorrupted => false;

    /// <summary>
    /// The frame must lie wholly within the array, since ReadBits checks only the frame's end.
    /// </summary>
    public void Set(int start, in MpegFrameHeader header)
    {
        _start = start;
        _header = header;
        Reset();
    }

    /// <summary>Back to the first bit after the header and its CRC.</summary>
    public void Reset()
    {
        _bit = (long)(_start + 4 + (_header.HasCrc ? 2 : 0)) * 8;
        _endBit = (long)(_start + _header.FrameLength) * 8;
    }

    /// <summary>Reads up to 32 bits; bits past the frame read as zero.</summary>
    public int ReadBits(int bitCount)
    {
        int value = 0;
        int remaining = bitCount;
        while (remaining > 0)
        {
            if (_bit >= _endBit)
            {
                // If all 32 bits are missing, C# shifts by 0, but value is still 0.
                value <<= remaining;
                _bit += remaining;
                break;
            }

            int index = (int)(_bit >> 3);
            int offset = (int)(_bit & 7);
            int available = 8 - offset;
            int take = Math.Min(available, remaining);
            // At offset 3 with 4 bits wanted, available is 5: shift right by 1, mask with 15.
            int bits = (_data[index] >> (available - take)) & ((1 << take) - 1);
            value = (value << take) | bits;
            _bit += take;
            remaining -= take;
        }

        return value;
    }
}
