using Rondo.Core.Chart;

namespace Rondo.Core.Settings.Mirrors;

/// <summary>
/// A mirror that moves every location by one rule per group: notes and slide vertices alike, so a
/// slide always starts where its star note lands. The centre sensor C has no direction and stays.
/// </summary>
public abstract class LocationMirror : IMirror
{
    private const int CentreGroup = 0xC0;

    /// <summary>Reflections reverse the turning sense of curved slide segments.</summary>
    protected abstract bool ReversesTurning { get; }

    /// <summary>The new index of index <paramref name="index"/> (0 to 7); D and E sensors sit between the buttons.</summary>
    protected abstract int MapIndex(int index, bool betweenButtons);

    public virtual void Process(NoteFrame frame)
    {
        foreach (var note in frame.notes)
            note.location = Map(note.location);
        foreach (var slide in frame.slidePaths)
        {
            var vertices = slide.vertices;
            for (var i = 0; i < vertices.Count; i++)
                vertices[i] = Map(vertices[i]);
            if (!ReversesTurning)
                continue;
            foreach (var segment in slide.segments)
                segment.type = Reversed(segment.type);
        }
    }

    /// <summary>The mirrored location; the group never changes.</summary>
    public int Map(int location)
    {
        var group = location & 0xF0;
        if (group == CentreGroup)
            return location;
        var betweenButtons = group is 0xD0 or 0xE0;
        return group | (MapIndex(location & 7, betweenButtons) & 7);
    }

    /// <summary>The same shape turning the other way.</summary>
    public static SlideType Reversed(SlideType type) => type switch
    {
        SlideType.RingCw => SlideType.RingCcw,
        SlideType.RingCcw => SlideType.RingCw,
        SlideType.CurveCw => SlideType.CurveCcw,
        SlideType.CurveCcw => SlideType.CurveCw,
        SlideType.ZigZagS => SlideType.ZigZagZ,
        SlideType.ZigZagZ => SlideType.ZigZagS,
        SlideType.EdgeCurveCw => SlideType.EdgeCurveCcw,
        SlideType.EdgeCurveCcw => SlideType.EdgeCurveCw,
        _ => type,
    };
}
