/*
 * Tallies a chart's notes by walking its frames once, taking notes by category and slide paths
 * separately, into a value whose Total is the sum of the five kinds.
 */
using Rondo.Core.Chart;

namespace Rondo.ChartTool;

/// <summary>Notes per kind as the play statistics count them: break holds and break stars are breaks, each slide path counts once.</summary>
internal readonly record struct NoteCounts(int Tap, int Touch, int Hold, int Slide, int Break)
{
    public int Total => Tap + Touch + Hold + Slide + Break;

    /// <summary>
    /// A frame with one tap and two slide paths, one of them a break, gives tap 1, slide 1, break 1
    /// and a total of 3.
    /// </summary>
    public static NoteCounts Of(SimaiChart chart)
    {
        int tap = 0, touch = 0, hold = 0, slide = 0, breaks = 0;
        foreach (var frame in chart.noteFrames)
        {
            foreach (var note in frame.notes)
            {
                // A category without a case here is left out of every count, and so out of Total.
                switch (note.category)
                {
                    case NoteCategory.Tap:
                        tap++;
                        break;
                    case NoteCategory.Touch:
                        touch++;
                        break;
                    case NoteCategory.Hold:
                        hold++;
                        break;
                    case NoteCategory.Break:
                        breaks++;
                        break;
                }
            }

            foreach (var path in frame.slidePaths)
            {
                if (path.isBreak)
                {
                    breaks++;
                }
                else
                {
                    slide++;
                }
            }
        }

        return new NoteCounts(tap, touch, hold, slide, breaks);
    }
}
