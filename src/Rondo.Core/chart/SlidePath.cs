namespace Rondo.Core.Chart;

/// <summary>A slide that starts from a star note; consecutive segments share their joining vertex.</summary>
public sealed class SlidePath
{
    public bool isBreak;
    /// <summary>Seconds between the star note's time and the start of the movement.</summary>
    public float delay;
    /// <summary>Seconds the slide takes to travel its whole path.</summary>
    public float duration;
    /// <summary>The star is shown without its intro animation.</summary>
    public bool noIntroAnimation;
    /// <summary>Locations visited; element 0 is the star note's location.</summary>
    public List<int> vertices;
    public List<SlideSegment> segments;

    public SlidePath()
    {
        vertices = new List<int>();
        segments = new List<SlideSegment>();
    }

    /// <summary>A finished path that takes ownership of its lists.</summary>
    internal SlidePath(List<int> vertices, List<SlideSegment> segments)
    {
        this.vertices = vertices;
        this.segments = segments;
    }
}
