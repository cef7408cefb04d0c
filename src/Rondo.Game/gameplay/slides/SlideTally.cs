using System.Numerics;
using Rondo.Core.Chart;

namespace Rondo.Game.Gameplay.Slides;

/// <summary>What a finished slide reports to the statistics, once.</summary>
/// <param name="DistanceToEnd">
/// Completed: how far the moving star still had to go. Incomplete: the path length not yet cleared.
/// </param>
/// <param name="TimeFromEnd">Music time at judgement minus the slide's end time; positive is late.</param>
/// <param name="EndPosition">Where the path ends, for the judgement text.</param>
/// <param name="EndRotation">Direction of travel at the end, radians.</param>
public readonly record struct SlideTally(
    SlidePath Path,
    float DistanceToEnd,
    double TimeFromEnd,
    Vector2 EndPosition,
    float EndRotation,
    SlideType EndSegmentType,
    bool Incomplete);
