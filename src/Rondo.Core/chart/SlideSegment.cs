namespace Rondo.Core.Chart;

/// <summary>One segment of a slide path, running from <c>vertices[startIndex]</c> to the next vertex (two further for <see cref="SlideType.EdgeFold"/>).</summary>
public sealed class SlideSegment
{
    public SlideType type;
    public int startIndex;

    public SlideSegment()
    {
    }

    public SlideSegment(SlideType type, int startIndex)
    {
        this.type = type;
        this.startIndex = startIndex;
    }
}
