namespace Rondo.Game.Gameplay.Slides;

/// <summary>
/// The scene half of one slide segment: its arrows and star(s), driven by the segment's judgement. Kept by
/// its slide object and reused for the next slide.
/// </summary>
public abstract class SlideSegmentHandler
{
    private SlideBehaviour? _slide;

    public SlideBehaviour Slide => _slide ?? throw new InvalidOperationException("The handler is not set up.");

    public abstract SegmentJudge Judge { get; }

    public int SegmentIndex => Judge.SegmentIndex;

    public bool IsLastSegment => Judge.IsLastSegment;

    public bool Cleared => Judge.Cleared;

    /// <summary>The handler gave its arrows and stars back.</summary>
    public bool Disposed { get; private set; } = true;

    protected void Attach(SlideBehaviour slide)
    {
        _slide = slide;
        Disposed = false;
    }

    /// <summary>Takes the segment's arrows and stars from the pools and lays them out.</summary>
    internal abstract void InitializeArrows();

    /// <summary>Moves the star(s) and fades, shows and clears arrows after the judgement's update.</summary>
    internal abstract void OnUpdate(double time);

    /// <summary>Gives everything back to the pools; cleared arrows still fade out.</summary>
    internal virtual void OnDestroy()
    {
        Disposed = true;
        _slide = null;
    }
}
