/*
 * Builds a SimaiChart from counts alone, adding the notes kind by kind in a fixed order: taps,
 * breaks, touches, holds, then slides. A frame's time is the number of frames before it, so times
 * run 0, 1, 2 and stay unique across kinds.
 */
using Rondo.Core.Chart;

namespace Rondo.Core.Tests.Scoring;

/// <summary>Small charts built in memory, one note per frame.</summary>
internal static class Charts
{
    public static SimaiChart With(int taps = 0, int breaks = 0, int touches = 0, int holds = 0, int slides = 0, int breakSlides = 0)
    {
        var chart = new SimaiChart();
        void Add(NoteCategory category, int count)
        {
            for (var i = 0; i < count; i++)
            {
                var frame = new NoteFrame { time = chart.noteFrames.Count };
                frame.notes.Add(new Note { category = category });
                chart.noteFrames.Add(frame);
            }
        }
        Add(NoteCategory.Tap, taps);
        Add(NoteCategory.Break, breaks);
        Add(NoteCategory.Touch, touches);
        Add(NoteCategory.Hold, holds);
        // Plain slides come first. With two slides and one break slide, i runs from 0 to 2 and
        // only the last path is a break. Every slide also adds a star head of category Tap,
        // besides those asked for in taps.
        for (var i = 0; i < slides + breakSlides; i++)
        {
            // A star head (a tap carrying the star style) with its slide path.
            var frame = new NoteFrame { time = chart.noteFrames.Count };
            frame.notes.Add(new Note { category = NoteCategory.Tap, styles = NoteStyles.Star });
            frame.slidePaths.Add(new SlidePath { isBreak = i >= slides });
            chart.noteFrames.Add(frame);
        }
        return chart;
    }
}
