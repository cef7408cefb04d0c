using System.Collections.Concurrent;

namespace Rondo.Audio.Mixing;

/// <summary>
/// Windowed-sinc interpolation filter for resampling, tabulated at <see cref="Phases"/> fractional positions
/// (linearly interpolated between them). When a source is read faster than the output rate, the cut-off
/// drops with the ratio so that what cannot be represented is filtered out instead of folding back.
/// </summary>
internal sealed class SincKernel
{
    /// <summary>Taps per output sample: source offsets −7 … +8 around the read position.</summary>
    public const int Taps = 16;

    public const int HalfTaps = Taps / 2;

    public const int PhaseBits = 8;

    public const int Phases = 1 << PhaseBits;

    private const double KaiserBeta = 7.0;

    private static readonly ConcurrentDictionary<int, SincKernel> Cache = new();

    private SincKernel(double cutoff)
    {
        Table = new float[(Phases + 1) * Taps];
        for (int p = 0; p <= Phases; p++)
        {
            double phase = (double)p / Phases;
            double sum = 0;
            for (int k = 0; k < Taps; k++)
            {
                double x = phase - (k - (HalfTaps - 1));
                double h = cutoff * Sinc(cutoff * x) * Kaiser(x / HalfTaps);
                Table[p * Taps + k] = (float)h;
                sum += h;
            }

            // Unity gain at every phase, so a constant signal stays constant.
            for (int k = 0; k < Taps; k++)
            {
                Table[p * Taps + k] = (float)(Table[p * Taps + k] / sum);
                PairedTable[p * Taps * 2 + 2 * k] = PairedTable[p * Taps * 2 + 2 * k + 1] = Table[p * Taps + k];
            }
        }
    }

    /// <summary>The same coefficients, each twice, to match interleaved stereo frames.</summary>
    public float[] PairedTable { get; } = new float[(Phases + 1) * Taps * 2];

    /// <summary>Coefficients, <see cref="Taps"/> per phase, <see cref="Phases"/> + 1 rows.</summary>
    public float[] Table { get; }

    /// <summary>The shared kernel for reading a source <paramref name="ratio"/> source frames per output frame.</summary>
    public static SincKernel ForRatio(double ratio)
    {
        // A little under the output's Nyquist frequency, lower still when reading faster than real time.
        double cutoff = 0.97 * Math.Min(1.0, 1.0 / ratio);
        int key = (int)Math.Round(cutoff * 1000);
        return Cache.GetOrAdd(key, static k => new SincKernel(k / 1000.0));
    }

    private static double Sinc(double x) => Math.Abs(x) < 1e-12 ? 1.0 : Math.Sin(Math.PI * x) / (Math.PI * x);

    private static double Kaiser(double x)
    {
        double t = 1 - x * x;
        return t <= 0 ? 0 : BesselI0(KaiserBeta * Math.Sqrt(t)) / BesselI0(KaiserBeta);
    }

    private static double BesselI0(double x)
    {
        double sum = 1, term = 1, half = x / 2;
        for (int k = 1; k < 40; k++)
        {
            term *= half / k * (half / k);
            sum += term;
            if (term < sum * 1e-16)
            {
                break;
            }
        }

        return sum;
    }
}
