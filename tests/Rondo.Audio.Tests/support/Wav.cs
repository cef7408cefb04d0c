/*
 * Builds a complete WAV file in one array of the exact size: a 12-byte RIFF header, a fmt chunk
 * and a data chunk. Samples are clamped to [-1, 1] and stored little-endian as integers or floats.
 * The caller has to pass bits and isFloat that agree, because isFloat picks the format code in the
 * header while the switch on bits picks how each sample is stored.
 */
using System.Buffers.Binary;

namespace Rondo.Audio.Tests.Support;

/// <summary>Writes WAV files in every layout the decoder reads.</summary>
internal static class Wav
{
    /// <summary>A WAV file of <paramref name="interleaved"/> samples in [-1, 1].</summary>
    public static byte[] Write(float[] interleaved, int sampleRate, int channels, int bits = 16, bool isFloat = false, bool extensible = false)
    {
        int bytesPerSample = bits / 8;
        int dataSize = interleaved.Length * bytesPerSample;
        int fmtSize = extensible ? 40 : 16;
        // 200 samples at 16 bits with a plain header take 12 + 8 + 16 + 8 + 400 = 444 bytes.
        var file = new byte[12 + 8 + fmtSize + 8 + dataSize];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the 8 bytes of its own tag and size field.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], file.Length - 8);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], fmtSize);
        var fmt = s.Slice(20, fmtSize);
        int code = isFloat ? 3 : 1;
        // An extensible header carries 0xFFFE here and moves the sample format code to offset 24.
        BinaryPrimitives.WriteUInt16LittleEndian(fmt, (ushort)(extensible ? 0xFFFE : code));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt[2..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(fmt[4..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(fmt[8..], sampleRate * channels * bytesPerSample);
        BinaryPrimitives.WriteUInt16LittleEndian(fmt[12..], (ushort)(channels * bytesPerSample));
        BinaryPrimitives.WriteUInt16LittleEndian(fmt[14..], (ushort)bits);
        if (extensible)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(fmt[16..], 22);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt[18..], (ushort)bits);
            BinaryPrimitives.WriteUInt16LittleEndian(fmt[24..], (ushort)code);
        }

        int data = 20 + fmtSize;
        "data"u8.CopyTo(s[data..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[(data + 4)..], dataSize);
        var body = s[(data + 8)..];
        for (int i = 0; i < interleaved.Length; i++)
        {
            double v = Math.Clamp(interleaved[i], -1f, 1f);
            var at = body[(i * bytesPerSample)..];
            switch (bits)
            {
                case 8:
                    // 8-bit samples are unsigned around 128: -1 gives 0, 0 gives 128, and 1 would
                    // give 256, so it is cut to 255.
                    at[0] = (byte)Math.Clamp(Math.Round(v * 128) + 128, 0, 255);
                    break;
                case 16:
                    // A full-scale 1 scales to 32768, one more than a short holds, so the clamp
                    // comes before the cast.
                    BinaryPrimitives.WriteInt16LittleEndian(at, (short)Math.Clamp(Math.Round(v * 32768), short.MinValue, short.MaxValue));
                    break;
                case 24:
                    int x = (int)Math.Clamp(Math.Round(v * 8388608), -8388608, 8388607);
                    // The three low bytes are stored lowest first: -1 becomes -8388608 and is
                    // written as 00 00 80.
                    at[0] = (byte)x;
                    at[1] = (byte)(x >> 8);
                    at[2] = (byte)(x >> 16);
                    break;
                case 32 when isFloat:
                    BinaryPrimitives.WriteSingleLittleEndian(at, (float)v);
                    break;
                case 32:
                    BinaryPrimitives.WriteInt32LittleEndian(at, (int)Math.Clamp(Math.Round(v * 2147483648.0), int.MinValue, int.MaxValue));
                    break;
                case 64:
                    BinaryPrimitives.WriteDoubleLittleEndian(at, v);
                    break;
            }
        }

        return file;
    }
}
