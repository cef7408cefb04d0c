namespace Rondo.Game.Gameplay.Slides;

/// <summary>
/// Segment objects waiting for their next slide. Shared by every slide of a play, so that a slide object that
/// judged a fan can take a regular segment someone else left, instead of building one.
/// </summary>
public sealed class SegmentJudgeSpares
{
    internal readonly Stack<RegularSegmentJudge> Regular;
    internal readonly Stack<FanSegmentJudge> Fans;

    /// <param name="capacity">Segments of each kind that can wait without growing the store.</param>
    public SegmentJudgeSpares(int capacity = 0)
    {
        Regular = new Stack<RegularSegmentJudge>(capacity);
        Fans = new Stack<FanSegmentJudge>(capacity);
    }

    public int RegularCount => Regular.Count;

    public int FanCount => Fans.Count;
}
