using System.Numerics;
using System.Runtime.InteropServices;

namespace Rondo.Audio.Mixing;

/// <summary>Adds a stereo block into another, scaled by up to two volume ramps.</summary>
internal static class Gain
{
    /// <summary>
    /// <paramref name="target"/> += <paramref name="source"/> × a(frame) × b(frame) for <paramref name="frames"/>
    /// stereo frames starting at mixer frame <paramref name="frame"/>; <paramref name="scratch"/> holds one gain per frame.
    /// </summary>
    public static void AddScaled(Span<float> target, ReadOnlySpan<float> source, int frames, long frame,
        in VolumeRamp a, in VolumeRamp b, Span<float> scratch)
    {
        if (a.IsConstantOver(frame, frames) && b.IsConstantOver(frame, frames))
        {
            float gain = a.ValueAt(frame) * b.ValueAt(frame);
            if (gain != 0f)
            {
                AddConstant(target[..(frames * 2)], source[..(frames * 2)], gain);
            }

            return;
        }

        for (int i = 0; i < frames; i++)
        {
            scratch[i] = a.ValueAt(frame + i) * b.ValueAt(frame + i);
        }

        for (int i = 0; i < frames; i++)
        {
            float g = scratch[i];
            target[2 * i] += source[2 * i] * g;
            target[2 * i + 1] += source[2 * i + 1] * g;
        }
    }

    private static void AddConstant(Span<float> target, ReadOnlySpan<float> source, float gain)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated && target.Length >= Vector<float>.Count)
        {
            var t = MemoryMarshal.Cast<float, Vector<float>>(target);
            var s = MemoryMarshal.Cast<float, Vector<float>>(source);
            var g = new Vector<float>(gain);
            for (int v = 0; v < t.Length; v++)
            {
                t[v] += s[v] * g;
            }

            i = t.Length * Vector<float>.Count;
        }

        for (; i < target.Length; i++)
        {
            target[i] += source[i] * gain;
        }
    }
}
