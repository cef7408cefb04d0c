/*
 * Flattens a chart once, in the constructor, and makes a new set of model objects from the arrays
 * on every Build call. Frames and paths keep only the number of children they own, while the
 * notes, paths, vertices and segments of the whole chart lie end to end in their arrays with no
 * index back to a parent. Build therefore finds each child by its order alone and must walk the
 * arrays exactly as the constructor filled them.
 */
using Rondo.Core.Chart;

namespace Rondo.Benchmarks.Chart;

/// <summary>
/// A chart model flattened into arrays of plain values, so that its objects can be built again
/// without a reader and without a second object graph kept alive while that is measured.
/// </summary>
internal sealed class ChartBlueprint
{
    private readonly float _finishTiming;
    private readonly TempoChange[] _tempoChanges;
    private readonly FrameValues[] _frames;
    private readonly NoteValues[] _notes;
    private readonly PathValues[] _paths;
    private readonly int[] _vertices;
    private readonly SegmentValues[] _segments;

    public ChartBlueprint(SimaiChart chart)
    {
        _finishTiming = chart.finishTiming;
        _tempoChanges = chart.tempoChanges.ToArray();
        // These counts are the only record of which notes and paths belong to a frame; a frame
        // with none stores 0 and takes nothing in Build.
        _frames = chart.noteFrames.Select(f => new FrameValues(f.time, f.isEach, f.notes.Count, f.slidePaths.Count)).ToArray();
        _notes = chart.noteFrames.SelectMany(f => f.notes).Select(n => new NoteValues(n.length, n.category, n.styles, n.location)).ToArray();
        // One list feeds the three arrays below, which keeps vertices and segments in the same
        // order as the paths that count them.
        var paths = chart.noteFrames.SelectMany(f => f.slidePaths).ToList();
        _paths = paths.Select(p => new PathValues(p.isBreak, p.delay, p.duration, p.noIntroAnimation, p.vertices.Count, p.segments.Count)).ToArray();
        _vertices = paths.SelectMany(p => p.vertices).ToArray();
        _segments = paths.SelectMany(p => p.segments).Select(s => new SegmentValues(s.type, s.startIndex)).ToArray();
    }

    /// <summary>The chart's objects again, every list at its exact size.</summary>
    public SimaiChart Build()
    {
        var chart = new SimaiChart
        {
            finishTiming = _finishTiming,
            noteFrames = new List<NoteFrame>(_frames.Length),
            tempoChanges = new List<TempoChange>(_tempoChanges),
        };
        // The cursors run on through the whole chart and are not reset per frame or path: with
        // paths of 3 and 2 vertices, the first takes _vertices 0 to 2 and the second 3 and 4.
        int note = 0, path = 0, vertex = 0, segment = 0;
        foreach (var frame in _frames)
        {
            var notes = new List<Note>(frame.NoteCount);
            for (var i = 0; i < frame.NoteCount; i++)
            {
                var n = _notes[note++];
                notes.Add(new Note { length = n.Length, category = n.Category, styles = n.Styles, location = n.Location });
            }

            var paths = new List<SlidePath>(frame.PathCount);
            for (var i = 0; i < frame.PathCount; i++)
            {
                var p = _paths[path++];
                var vertices = new List<int>(p.VertexCount);
                for (var j = 0; j < p.VertexCount; j++)
                {
                    vertices.Add(_vertices[vertex++]);
                }

                var segments = new List<SlideSegment>(p.SegmentCount);
                for (var j = 0; j < p.SegmentCount; j++)
                {
                    var s = _segments[segment++];
                    segments.Add(new SlideSegment(s.Type, s.StartIndex));
                }

                paths.Add(new SlidePath(vertices, segments)
                {
                    isBreak = p.IsBreak,
                    delay = p.Delay,
                    duration = p.Duration,
                    noIntroAnimation = p.NoIntroAnimation,
                });
            }

            chart.noteFrames.Add(new NoteFrame(frame.Time, frame.IsEach, notes, paths));
        }

        return chart;
    }

    private readonly record struct FrameValues(float Time, bool IsEach, int NoteCount, int PathCount);

    private readonly record struct NoteValues(float Length, NoteCategory Category, NoteStyles Styles, int Location);

    /// <summary>
    /// A value to be carried over has to be added here, in the constructor and in Build, or the
    /// rebuilt path keeps its default.
    /// </summary>
    private readonly record struct PathValues(bool IsBreak, float Delay, float Duration, bool NoIntroAnimation, int VertexCount, int SegmentCount);

    private readonly record struct SegmentValues(SlideType Type, int StartIndex);
}
