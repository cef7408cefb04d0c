namespace Rondo.Core.Scoring;

/// <summary>
/// Upper bounds of the critical, perfect, great and good windows of one note kind. A bound of 0
/// leaves its grade without a band of its own.
/// </summary>
public sealed class JudgementWindows
{
    /// <summary>Tap-like notes and hold heads, seconds of timing offset.</summary>
    public static readonly JudgementWindows Tap = new(0.01667, 0.05, 0.1, 0.15);
    /// <summary>Touch notes, seconds of timing offset.</summary>
    public static readonly JudgementWindows Touch = new(0.15, 0.21667, 0.25, 0.3);
    /// <summary>Fraction of a hold's length released early.</summary>
    public static readonly JudgementWindows HoldBody = new(0.35, 0, 0.55, 0.75);
    /// <summary>Fraction of a touch hold's length released early.</summary>
    public static readonly JudgementWindows TouchHoldBody = new(0.25, 0, 0.5, 0.75);
    /// <summary>Seconds between a slide's end time and the moment it was completed.</summary>
    public static readonly JudgementWindows SlideFinish = new(0.23333, 0, 0.43333, 0.6);

    /// <summary>Grace period in seconds that hold judgement subtracts from the released time.</summary>
    public const double ShortestHoldDuration = 0.13333;

    public readonly double[] windows;

    public JudgementWindows(double critical, double perfect, double great, double good)
    {
        windows = [critical, perfect, great, good];
    }

    /// <summary>Judgement value of an offset; symmetric, and an outer bound itself belongs to the worse grade.</summary>
    public double Interpolate(double offset)
    {
        var w = windows;
        var a = Math.Abs(offset);
        if (a <= w[0])
        {
            return a / w[0];
        }

        if (w.Length < 2)
        {
            return w.Length;
        }

        for (var i = 0; i < w.Length - 1; i++)
        {
            // A zero bound fails this test, so the next band is interpolated from the bound before it.
            if (a <= w[i + 1])
            {
                return i + 1 + (a - w[i]) / (w[i + 1] - w[i]);
            }
        }

        return w.Length;
    }

    /// <summary>Whether an interaction may be judged at all; closed at the good bound.</summary>
    public bool InRange(double offset) => Math.Abs(offset) <= windows[^1];

    public JudgeData Judge(double offset) => new(Interpolate(offset), offset);
}
