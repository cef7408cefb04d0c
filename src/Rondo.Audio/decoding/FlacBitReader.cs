/*
 * Keeps a single bit position and serves each read from a 64-bit window that Peek loads at that
 * position, with the next unread bit on top. Reads take their bits from the window, advance the
 * position, then call CheckEnd, which throws if they went past the data. ReadRice decodes whole
 * runs on a local copy of the position and falls back to ReadUnary and ReadBits for long codes and
 * near the end. The position is shared, changing state, so one reader serves one sequence of reads
 * at a time.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Rondo.Audio.Decoding;

/// <summary>Most-significant-bit-first reader over a byte array; reading past the end is a truncation error.</summary>
internal sealed class FlacBitReader
{
    private readonly byte[] _data;
    /// <summary>
    /// Widened to long before multiplying, as the bit count of an array of 256 MB or more overflows
    /// an int.
    /// </summary>
    private readonly long _endBits;

    public FlacBitReader(byte[] data)
    {
        _data = data;
        _endBits = (long)data.Length * 8;
    }

    /// <summary>Position in bits from the start of the data.</summary>
    public long BitPosition { get; set; }

    /// <summary>Byte index of the next whole byte (call after <see cref="AlignToByte"/>).</summary>
    public int BytePosition => (int)(BitPosition >> 3);

    /// <summary>
    /// Rounds up to a multiple of 8: 13 becomes 16, while 16 stays.
    /// </summary>
    public void AlignToByte() => BitPosition = (BitPosition + 7) & ~7L;

    /// <summary>Reads <paramref name="count"/> (0 to 32) bits as an unsigned number.</summary>
    public uint ReadBits(int count)
    {
        // Needs its own case: C# masks a 64-bit shift count to 6 bits, so shifting by 64 would
        // leave the window unshifted.
        if (count == 0)
        {
            return 0;
        }

        ulong window = Peek();
        BitPosition += count;
        CheckEnd();
        return (uint)(window >> (64 - count));
    }

    /// <summary>Reads <paramref name="count"/> (1 to 32) bits as a two's-complement number.</summary>
    public int ReadSigned(int count)
    {
        if (count == 0)
        {
            return 0;
        }

        ulong window = Peek();
        BitPosition += count;
        CheckEnd();
        // The shift on a signed long copies the sign bit down: the four bits 1110 give -2.
        return (int)((long)window >> (64 - count));
    }

    /// <summary>Counts zero bits up to and including the next one bit.</summary>
    public int ReadUnary()
    {
        int zeros = 0;
        while (true)
        {
            ulong window = Peek();
            // Peek shifts out up to 7 bits, so only the top 57 are certain to be data. A longer
            // run of zeros is counted 57 at a time, and CheckEnd ends the loop when the zeros are
            // only padding past the end.
            int limit = 57;
            int lz = window == 0 ? 64 : BitOperations.LeadingZeroCount(window);
            if (lz < limit)
            {
                BitPosition += lz + 1;
                CheckEnd();
                return zeros + lz;
            }

            zeros += limit;
            BitPosition += limit;
            CheckEnd();
        }
    }

    /// <summary>Reads <paramref name="count"/> Rice-coded signed numbers with parameter <paramref name="parameter"/>.</summary>
    public void ReadRice(Span<int> destination, int parameter)
    {
        long position = BitPosition;
        byte[] data = _data;
        // Below this position a full 8-byte load stays inside the array, which the unchecked read
        // relies on. It is negative for arrays shorter than 8 bytes, so those take the slow path.
        long safeEnd = (long)(data.Length - 8) * 8;
        ref byte start = ref MemoryArrayStart(data);
        ref int target = ref MemoryMarshal.GetReference(destination);
        int count = destination.Length;
        for (int i = 0; i < count; i++)
        {
            if (position < safeEnd)
            {
                ulong raw = Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref start, (nint)(position >> 3)));
                ulong window = BinaryPrimitives.ReverseEndianness(raw) << (int)(position & 7);
                int lz = BitOperations.LeadingZeroCount(window | 1);
                // The zeros, the one bit that ends them and the low bits must all fit in the 57
                // reliable bits. The "| 1" above keeps lz at 63 or less, so an all-zero window
                // fails this test.
                if (lz + 1 + parameter <= 57)
                {
                    ulong rest = window << (lz + 1);
                    uint low = parameter == 0 ? 0 : (uint)(rest >> (64 - parameter));
                    uint value = ((uint)lz << parameter) | low;
                    // Unfolds the sign: even values become value / 2, odd ones -(value + 1) / 2.
                    // With parameter 2, the bits 00111 give lz = 2, low = 3, value = 11 and the
                    // result -6.
                    Unsafe.Add(ref target, i) = (int)(value >> 1) ^ -(int)(value & 1);
                    position += lz + 1 + parameter;
                    continue;
                }
            }

            // The slow path works on BitPosition, so the local copy is stored before it and
            // reloaded after.
            BitPosition = position;
            uint quotient = (uint)ReadUnary();
            uint folded = (quotient << parameter) | ReadBits(parameter);
            Unsafe.Add(ref target, i) = (int)(folded >> 1) ^ -(int)(folded & 1);
            position = BitPosition;
        }

        BitPosition = position;
        CheckEnd();
    }

    private static ref byte MemoryArrayStart(byte[] data) => ref MemoryMarshal.GetArrayDataReference(data);

    private ulong Peek()
    {
        int index = (int)(BitPosition >> 3);
        int shift = (int)(BitPosition & 7);
        ulong window;
        if (index + 8 <= _data.Length)
        {
            window = BinaryPrimitives.ReadUInt64BigEndian(_data.AsSpan(index, 8));
        }
        else
        {
            // Fewer than 8 bytes remain: missing ones read as zero, and the caller's CheckEnd
            // decides whether any were really used.
            window = 0;
            for (int i = 0; i < 8; i++)
            {
                window <<= 8;
                if (index + i < _data.Length)
                {
                    window |= _data[index + i];
                }
            }
        }

        return window << shift;
    }

    private void CheckEnd()
    {
        if (BitPosition > _endBits)
        {
            throw new BassException(AudioError.Truncated, "FLAC data ends in the middle of a frame");
        }
    }
}
