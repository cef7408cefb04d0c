using Rondo.Core.Chart;

namespace Rondo.Game.Gameplay.Field.Scheduler;

/// <summary>
/// The most notes of each kind a chart ever has on the field at once, from the moment a frame is spawned to the
/// latest moment its note can end. The pools are filled to this before the play starts, so that a dense passage
/// never has to make a note in the middle of play.
/// </summary>
public readonly record struct NoteDemand(int Taps, int Holds, int Touches, int TouchHolds, int Fragments, int TouchFrames, int Slides = 0)
{
    /// <summary>
    /// The most of each kind a play puts on the field at once: far more than a screen can show apart, and a bound
    /// on what a play prepares (every note object is made before the first frame). A chart that needs more is
    /// refused rather than prepared.
    /// </summary>
    public static readonly NoteDemand Playable = new(Taps: 512, Holds: 256, Touches: 512, TouchHolds: 128,
        Fragments: 512 * 5, TouchFrames: 512, Slides: 256);

    /// <summary>Longest a note stays after its time and length: the touch miss window, with room for offsets.</summary>
    private const double Linger = 0.5;

    /// <param name="spawnAhead">How long before its time a frame is spawned, in chart seconds.</param>
    /// <param name="offset">The judgement offset in chart seconds (either sign).</param>
    public static NoteDemand Measure(SimaiChart chart, double spawnAhead, double offset)
    {
        var events = new List<(double Time, int Kind, int Delta)>();
        foreach (var frame in chart.noteFrames)
        {
            var frameStart = double.PositiveInfinity;
            var frameEnd = double.NegativeInfinity;
            foreach (var note in frame.notes)
            {
                var kind = Kind(note);
                var start = frame.time - spawnAhead;
                var end = frame.time + note.length + Linger + Math.Abs(offset);
                var weight = kind == 2 ? ((note.styles & NoteStyles.Star) != 0 ? 5 : 4) : 1;
                events.Add((start, kind, 1));
                events.Add((end, kind, -1));
                if (kind == 2)
                {
                    events.Add((start, 4, weight));
                    events.Add((end, 4, -weight));
                }
                if (kind >= 2 && (note.styles & NoteStyles.Mine) == 0)
                {
                    frameStart = Math.Min(frameStart, start);
                    frameEnd = Math.Max(frameEnd, end);
                }
            }
            foreach (var path in frame.slidePaths)
            {
                var (start, end) = SlideSpan(frame, path, spawnAhead, offset);
                events.Add((start, 6, 1));
                events.Add((end, 6, -1));
            }
            // A frame with touch notes keeps one splash counter while any of them is on the field.
            if (frameEnd > frameStart)
            {
                events.Add((frameStart, 5, 1));
                events.Add((frameEnd, 5, -1));
            }
        }
        // Ends before starts at the same instant: a note leaving makes room for the next one.
        events.Sort(static (a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Delta.CompareTo(b.Delta));
        Span<int> live = stackalloc int[7];
        Span<int> peak = stackalloc int[7];
        foreach (var (_, kind, delta) in events)
        {
            live[kind] += delta;
            if (live[kind] > peak[kind])
                peak[kind] = live[kind];
        }
        return new NoteDemand(peak[0], peak[1], peak[2], peak[3], peak[4], peak[5], peak[6]);
    }

    /// <summary>From when a slide is spawned to the latest moment it can leave the field, in chart seconds.</summary>
    public static (double Start, double End) SlideSpan(NoteFrame frame, SlidePath path, double spawnAhead, double offset) =>
        (frame.time - spawnAhead, frame.time + (double)path.delay + path.duration + Linger + Math.Abs(offset));

    /// <summary>
    /// Why a play cannot be prepared for this demand: the first kind of which more are on the field at once
    /// than <paramref name="limit"/> allows, as a sentence for the player; null when every kind fits.
    /// </summary>
    public string? Refusal(NoteDemand limit)
    {
        static string? Over(int need, int most, string what) => need > most
            ? string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"The chart is too dense to play: it has {need} {what} on the field at once, and a play shows at most {most}.")
            : null;
        return Over(Slides, limit.Slides, "slides") ?? Over(Taps, limit.Taps, "taps") ?? Over(Holds, limit.Holds, "holds")
            ?? Over(Touches, limit.Touches, "touch notes") ?? Over(TouchHolds, limit.TouchHolds, "touch holds")
            ?? Over(Fragments, limit.Fragments, "touch note pieces") ?? Over(TouchFrames, limit.TouchFrames, "frames of touch notes");
    }

    /// <summary>Each kind at most as many as <paramref name="limit"/> allows.</summary>
    public NoteDemand Clamp(NoteDemand limit) => new(Math.Min(Taps, limit.Taps), Math.Min(Holds, limit.Holds),
        Math.Min(Touches, limit.Touches), Math.Min(TouchHolds, limit.TouchHolds), Math.Min(Fragments, limit.Fragments),
        Math.Min(TouchFrames, limit.TouchFrames), Math.Min(Slides, limit.Slides));

    /// <summary>0 tap, 1 hold, 2 touch, 3 touch hold (4 counts touch fragments, 5 frames with touch notes, 6 slides).</summary>
    private static int Kind(Note note)
    {
        var hold = (note.styles & NoteStyles.Hold) != 0;
        return LocationUtilities.IsTap(note.location) ? (hold ? 1 : 0) : (hold ? 3 : 2);
    }
}
