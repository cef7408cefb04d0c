using Rondo.Core.Chart;
using Rondo.Core.Scoring;

namespace Rondo.Game.Gameplay.Effects;

/// <summary>
/// The most judgement effects of each pool a chart can have playing at once. A note's effect starts when it is
/// judged (a hold's and a touch hold's at their end), anywhere within the widest judgement window of its time, and
/// plays for the effect's length in real seconds, which is that times the speed in music seconds. The pools are
/// filled to this before the play starts, so that the densest run of a chart takes every effect from the pool.
/// </summary>
public readonly record struct EffectDemand(int Taps, int Touches, int Breaks, int Fireworks)
{
    /// <summary>How far from its time a note can be judged (the widest window, early or late), in music seconds.</summary>
    public static readonly double JudgementSpread = JudgementWindows.Touch.windows[^1];

    /// <summary>
    /// Counts, for each pool, the most effects whose possible playing spans overlap: an effect judged at time t may play
    /// from t − spread to t + spread + its length. <paramref name="lengths"/> are the effects' real lengths in seconds.
    /// </summary>
    public static EffectDemand Measure(SimaiChart chart, double speed, double offset, EffectLengths lengths)
    {
        var taps = new List<double>();
        var touches = new List<double>();
        var breaks = new List<double>();
        var fireworks = new List<double>();
        foreach (var frame in chart.noteFrames)
        {
            if (!float.IsFinite(frame.time))
                continue;
            foreach (var note in frame.notes)
            {
                if (note.category == NoteCategory.Slide)
                    continue;
                var hold = (note.styles & NoteStyles.Hold) != 0;
                var time = frame.time + (hold ? note.length : 0);
                var button = LocationUtilities.IsTap(note.location);
                if (note.category == NoteCategory.Break)
                    breaks.Add(time);
                else if (button || hold)
                    taps.Add(time); // buttons, and touch holds, end with the tap burst
                else
                    touches.Add(time);
                if (!button && (note.styles & NoteStyles.Fireworks) != 0)
                    fireworks.Add(time);
            }
        }
        var spread = 2 * (JudgementSpread + Math.Abs(offset));
        return new EffectDemand(
            Peak(taps, spread + lengths.Tap * speed),
            Peak(touches, spread + lengths.Touch * speed),
            Peak(breaks, spread + lengths.Break * speed),
            Peak(fireworks, spread + lengths.Firework * speed));
    }

    /// <summary>Each count at least that of <paramref name="floor"/>.</summary>
    public EffectDemand AtLeast(EffectDemand floor) => new(Math.Max(Taps, floor.Taps), Math.Max(Touches, floor.Touches),
        Math.Max(Breaks, floor.Breaks), Math.Max(Fireworks, floor.Fireworks));

    /// <summary>The most of <paramref name="times"/> within any span of <paramref name="span"/> seconds.</summary>
    private static int Peak(List<double> times, double span)
    {
        times.Sort();
        var peak = 0;
        var first = 0;
        for (var last = 0; last < times.Count; last++)
        {
            while (times[last] - times[first] > span)
                first++;
            peak = Math.Max(peak, last - first + 1);
        }
        return peak;
    }
}

/// <summary>How long each judgement effect plays, in real seconds.</summary>
public readonly record struct EffectLengths(double Tap, double Touch, double Break, double Firework);
