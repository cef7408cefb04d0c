using System.Numerics;
using Rondo.Core.Chart;
using Rondo.Game.Gameplay.Field.Sensors;
using Rondo.Game.Gameplay.Slides.Geometry;

namespace Rondo.Game.Gameplay.Slides;

/// <summary>Progress and clearing state of one segment of a slide.</summary>
public abstract class SegmentJudge
{
    private SlideJudge? _slide;
    private SlideSegment? _segment;

    public SlideJudge Slide => _slide ?? throw new InvalidOperationException("The segment is not set up.");

    public SlideSegment Segment => _segment ?? throw new InvalidOperationException("The segment is not set up.");

    public int SegmentIndex { get; private set; }

    /// <summary>The star's progress through this segment: below 0 before it, above 1 after it.</summary>
    public float SegmentT { get; internal set; }

    /// <summary>Every waypoint is cleared (as of this segment's last examination).</summary>
    public bool Cleared { get; protected set; }

    public bool IsLastSegment => SegmentIndex == Slide.Segments.Count - 1;

    public abstract float TotalLength { get; }

    /// <summary>Arrows laid along the segment.</summary>
    public abstract int ArrowCount { get; }

    /// <summary>Arrows below this index have been cleared; a scene starts their exit.</summary>
    public abstract int FirstUnclearedArrow { get; }

    public abstract ArrowPose GetArrowPose(int index);

    /// <summary>Position and direction at the segment's end.</summary>
    public abstract void GetJudgementVector(out Vector2 position, out float rotation);

    public abstract float GetRemainingLength();

    public abstract int GetRemainingWaypointCount();

    public abstract int GetTotalWaypoints();

    /// <summary>Clears waypoints from the sensors' state; <paramref name="leftover"/> waypoints before it are open.</summary>
    public abstract void CheckInteraction(int leftover, in SensorStates sensors);

    /// <summary>Clears everything, because a later segment was reached.</summary>
    public abstract void ForceClear();

    /// <summary>Appends the waypoints not yet cleared, for a debug drawing.</summary>
    public abstract void CopyUnclearedWaypoints(List<LocationGroup> destination);

    /// <summary>Builds the arrows and, where they do not depend on the clock, the waypoints.</summary>
    internal abstract void InitializeArrows();

    /// <summary>Called when the slide's waypoints become live; <paramref name="waypointsBefore"/> precede this one.</summary>
    internal abstract void InitializeWaypoints(int waypointsBefore);

    internal void Attach(SlideJudge slide, SlideSegment segment, int index)
    {
        _slide = slide;
        _segment = segment;
        SegmentIndex = index;
        SegmentT = float.NegativeInfinity;
        Cleared = false;
    }

    internal void Detach()
    {
        _slide = null;
        _segment = null;
    }

    private protected SlideJudgeSettings Settings => Slide.Settings;
}
