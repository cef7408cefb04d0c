using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Rondo.Audio.Mixing;

/// <summary>
/// The lossy decoders' floats held as 16-bit integers with headroom (<see cref="SampleFormat.Int16Headroom"/>): a sample
/// x is kept as round(x · 2¹⁴), within the 16-bit range. Values up to ±2 keep their shape (a loud master decodes past
/// full scale, and the master bus's limiter brings it back), and the rounding error is at most half a step, 2⁻¹⁵
/// (about −90 dB): far below what the codec itself changed, at half the memory of floats.
/// </summary>
internal static class HeadroomSamples
{
    /// <summary>What one step is worth as a float sample.</summary>
    public const float Step = 1f / StepsPerUnit;

    /// <summary>Steps in full scale (1.0).</summary>
    public const int StepsPerUnit = 1 << 14;

    /// <summary>The largest value held, just under 2; −2 is held exactly.</summary>
    public const float Max = short.MaxValue * Step;

    /// <summary>The step nearest <paramref name="sample"/>: clamped to the 16-bit range, silence for a non-finite value.</summary>
    public static short Quantise(float sample)
    {
        float scaled = MathF.Round(sample * StepsPerUnit);
        // A conversion saturates, and NaN converts to 0.
        return (short)Math.Clamp((int)scaled, short.MinValue, short.MaxValue);
    }

    /// <summary>What <paramref name="sample"/> reads back as once held.</summary>
    public static float RoundTrip(float sample) => Quantise(sample) * Step;

    /// <summary>Holds every sample of <paramref name="source"/> in <paramref name="target"/> (of the same length), as <see cref="Quantise(float)"/>.</summary>
    public static void Quantise(ReadOnlySpan<float> source, Span<short> target)
    {
        if (target.Length != source.Length)
        {
            throw new ArgumentException("source and target differ in length", nameof(target));
        }

        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            ref float from = ref MemoryMarshal.GetReference(source);
            ref short to = ref MemoryMarshal.GetReference(target);
            var scale = Vector256.Create((float)StepsPerUnit);
            var low = Vector256.Create((int)short.MinValue);
            var high = Vector256.Create((int)short.MaxValue);
            for (; i + 16 <= source.Length; i += 16)
            {
                var a = Vector256.ConvertToInt32(Vector256.Round(Vector256.LoadUnsafe(ref from, (nuint)i) * scale));
                var b = Vector256.ConvertToInt32(Vector256.Round(Vector256.LoadUnsafe(ref from, (nuint)(i + 8)) * scale));
                a = Vector256.Min(Vector256.Max(a, low), high);
                b = Vector256.Min(Vector256.Max(b, low), high);
                Vector256.Narrow(a, b).StoreUnsafe(ref to, (nuint)i);
            }
        }

        for (; i < source.Length; i++)
        {
            target[i] = Quantise(source[i]);
        }
    }
}
