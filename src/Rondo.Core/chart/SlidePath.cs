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
    public List<int> vertices = new();
    public List<SlideSegment> segments = new();
}
