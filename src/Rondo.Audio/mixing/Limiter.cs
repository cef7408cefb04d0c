using System.Numerics;
using System.Runtime.InteropServices;

namespace Rondo.Audio.Mixing;

/// <summary>
/// The master bus's last stage. The bus is float, so a sum of the music and the effects may run past full
/// scale without losing anything; here it is brought back under it. A block whose samples all stay within
/// ±1 while no gain reduction is still releasing passes untouched (bit for bit). Otherwise a gain envelope
/// is computed for both channels together: it reaches the gain each over-full frame needs exactly at that
/// frame, falls towards it in a straight line beforehand (looking ahead inside the block, so the output is
/// not delayed and the mixer clock stays what is heard), and recovers exponentially afterwards.
/// </summary>
internal sealed class Limiter
{
    /// <summary>Where limited peaks land: a little under full scale, so a device's own conversion does not clip them.</summary>
    public const float Ceiling = 0.989f; // −0.1 dBFS

    /// <summary>The steepest fall of the gain per frame: a full fall takes 5 ms, 6 dB about 2.5 ms.</summary>
    private const float AttackStep = 1f / 220;

    /// <summary>The recovery's time constant: 50 ms.</summary>
    private static readonly float ReleaseKeep = MathF.Exp(-1f / (0.05f * AudioEngine.SampleRate));

    /// <summary>Closer to 1 than this, the gain is 1 again and the limiter idles.</summary>
    private const float Settled = 1e-5f;

    private readonly float[] _gains;
    private float _reduction;

    public Limiter(int maxFrames) => _gains = new float[maxFrames];

    /// <summary>The gain applied to the last frame of the last block (1 when idle).</summary>
    public float CurrentGain => 1f - _reduction;

    /// <summary>Limits <paramref name="frames"/> interleaved stereo frames in place.</summary>
    public void Process(Span<float> block, int frames)
    {
        var samples = block[..(frames * 2)];
        if (PeakOf(samples) <= 1f)
        {
            if (_reduction != 0f)
            {
                Release(samples, frames);
            }

            return;
        }

        var gains = _gains.AsSpan(0, frames);

        // What each frame needs, and from the end backwards the straight-line fall towards it.
        float next = 1f;
        for (int i = frames - 1; i >= 0; i--)
        {
            float left = MathF.Abs(samples[2 * i]), right = MathF.Abs(samples[2 * i + 1]);
            float peak = left > right ? left : right;
            if (!float.IsFinite(left + right))
            {
                // One bad sample must not poison the gain for good: it sounds as silence.
                samples[2 * i] = 0f;
                samples[2 * i + 1] = 0f;
                peak = 0f;
            }

            float need = peak > 1f ? Ceiling / peak : 1f;
            next += AttackStep;
            next = need < next ? need : next;
            gains[i] = next;
        }

        // Forwards: recover from the last reduction no faster than the release allows. The reduction (1 − gain)
        // is what decays: kept as the gain itself, its last steps would be lost to rounding near 1. No sample
        // can come out past full scale: an over-full frame gets at most ceiling / peak, any other at most 1.
        float reduction = _reduction;
        for (int i = 0; i < frames; i++)
        {
            reduction *= ReleaseKeep;
            if (reduction < Settled)
            {
                reduction = 0f;
            }

            float gain = 1f - reduction;
            if (gains[i] < gain)
            {
                // Exactly the gain this frame needs, so a peak lands on the ceiling.
                gain = gains[i];
                reduction = 1f - gain;
            }

            samples[2 * i] *= gain;
            samples[2 * i + 1] *= gain;
        }

        _reduction = reduction;
    }

    /// <summary>A block with nothing over full scale while a reduction recovers: only the release, until it settles.</summary>
    private void Release(Span<float> samples, int frames)
    {
        float reduction = _reduction;
        for (int i = 0; i < frames; i++)
        {
            reduction *= ReleaseKeep;
            if (reduction < Settled)
            {
                reduction = 0f;
                break;
            }

            float gain = 1f - reduction;
            samples[2 * i] *= gain;
            samples[2 * i + 1] *= gain;
        }

        _reduction = reduction;
    }

    /// <summary>The largest magnitude in <paramref name="samples"/> (NaN counts as over full scale).</summary>
    internal static float PeakOf(ReadOnlySpan<float> samples)
    {
        int i = 0;
        float peak = 0f;
        if (Vector.IsHardwareAccelerated && samples.Length >= Vector<float>.Count)
        {
            var vectors = MemoryMarshal.Cast<float, Vector<float>>(samples);
            var max = Vector<float>.Zero;
            var nan = Vector<int>.Zero;
            foreach (var v in vectors)
            {
                max = Vector.Max(max, Vector.Abs(v));
                nan |= ~Vector.Equals(v, v);
            }

            if (nan != Vector<int>.Zero)
            {
                return float.PositiveInfinity;
            }

            for (int k = 0; k < Vector<float>.Count; k++)
            {
                peak = MathF.Max(peak, max[k]);
            }

            i = vectors.Length * Vector<float>.Count;
        }

        for (; i < samples.Length; i++)
        {
            float a = MathF.Abs(samples[i]);
            if (!(a <= peak))
            {
                peak = float.IsNaN(a) ? float.PositiveInfinity : a;
            }
        }

        return peak;
    }
}
