/*
 * Judges a fan by tracking how far the player has got along each of its three edges. Setup resets
 * the state and places the ends, and InitializeWaypoints must then fill the edges before
 * CheckInteraction can examine them. An examination advances the edges one by one through
 * CheckInteractionPartial, takes the least cleared edge's share as the fan's share, and derives
 * the cleared arrows and Cleared from that. Progress only moves forward until the next Setup.
 * Arrow and star poses are not stored but worked out on request from the start and end buttons.
 */
using System.Numerics;
using Rondo.Core.Chart;
using Rondo.Game.Gameplay.Field.Sensors;
using Rondo.Game.Gameplay.Slides.Geometry;

namespace Rondo.Game.Gameplay.Slides;

/// <summary>
/// A fan: three edges fanning out from one button to the three buttons opposite, each with its own waypoints
/// and star; the fan is cleared when all three edges are.
/// </summary>
public sealed class FanSegmentJudge : SegmentJudge
{
    public const int EdgeCount = 3;
    public const float FanLength = 2f * SlideGenerator.ButtonRingRadius;

    private readonly List<LocationGroup>[] _implicitPaths = [new(8), new(8), new(8)];
    /// <summary>
    /// Index of the last cleared waypoint on each edge, -1 for none; it never goes down between two
    /// Setup calls.
    /// </summary>
    private readonly int[] _implicitPathLocalClearIndex = new int[EdgeCount];
    private readonly Vector2[] _endPositions = new Vector2[EdgeCount];
    private int _startLocation;
    private Vector2 _startPosition;
    private float _globalClearPercentage;
    private int _firstUnclearedArrow;

    public override float TotalLength => FanLength;

    public override int ArrowCount => SlideArrowLayout.FanArrowCount;

    public override int FirstUnclearedArrow => _firstUnclearedArrow;

    /// <summary>Cleared share of the fan: the least cleared edge's share.</summary>
    public float GlobalClearPercentage => _globalClearPercentage;

    /// <summary>Edge <paramref name="edge"/>'s waypoints: like the stars, 0 ends 3 steps clockwise, 1 opposite, 2 5 steps.</summary>
    public IReadOnlyList<LocationGroup> GetEdge(int edge) => _implicitPaths[edge];

    /// <summary>Waypoints of the longest of the three edges.</summary>
    public int LongestEdge => Math.Max(_implicitPaths[0].Count, Math.Max(_implicitPaths[1].Count, _implicitPaths[2].Count));

    /// <summary>Room for edges of <paramref name="waypoints"/> waypoints, so that no fan grows them.</summary>
    internal void Reserve(int waypoints)
    {
        foreach (var edge in _implicitPaths)
            edge.EnsureCapacity(waypoints);
    }

    public int GetEdgeClearIndex(int edge) => _implicitPathLocalClearIndex[edge];

    internal void Setup(SlideJudge slide, SlideSegment segment, int index)
    {
        Attach(slide, segment, index);
        foreach (var edge in _implicitPaths)
            edge.Clear();
        Array.Fill(_implicitPathLocalClearIndex, -1);
        _globalClearPercentage = 0f;
        _firstUnclearedArrow = 0;
        // The end positions below and the arrow poses derive from this location, so it has to be
        // set first.
        _startLocation = slide.Path.vertices[segment.startIndex];
        _startPosition = SlideGenerator.GetPosition(_startLocation);
        // Star k travels to the button 3 + k steps clockwise.
        for (var k = 0; k < EdgeCount; k++)
            _endPositions[k] = SlideGenerator.GetPosition(SlideArrowLayout.FanEndLocation(_startLocation, k));
    }

    internal void Release() => Detach();

    public override ArrowPose GetArrowPose(int index) => SlideArrowLayout.GetFanArrowPose(_startLocation, index);

    /// <summary>Star <paramref name="star"/> (0 to 2, by end 3, 4 or 5 steps clockwise) on its straight line.</summary>
    public void GetStarPose(int star, out Vector2 position, out float rotation)
    {
        var end = _endPositions[star];
        // SegmentT is negative infinity after Attach and passes 1 after the segment; the clamp
        // holds the star on the start or end button then.
        position = Vector2.Lerp(_startPosition, end, Math.Clamp(SegmentT, 0f, 1f));
        rotation = Trigonometry.ToPolarAngle(end, _startPosition);
    }

    public override void GetJudgementVector(out Vector2 position, out float rotation)
    {
        position = _endPositions[1];
        rotation = Trigonometry.ToPolarAngle(position, _startPosition);
    }

    /// <summary>
    /// There is nothing to build, because GetArrowPose works out each pose from the start location.
    /// </summary>
    internal override void InitializeArrows()
    {
    }

    internal override void InitializeWaypoints(int waypointsBefore)
    {
        var s = LocationUtilities.ToNoteIndex(_startLocation);
        WaypointSearch.TryFanPathRight(_implicitPaths[0], s);
        WaypointSearch.TryFanPathCenter(_implicitPaths[1], s);
        WaypointSearch.TryFanPathLeft(_implicitPaths[2], s);
    }

    public override void CheckInteraction(int leftover, in SensorStates sensors)
    {
        var percentage = 1f;
        for (var p = 0; p < EdgeCount; p++)
        {
            CheckInteractionPartial(p, leftover, sensors);
            var edge = _implicitPaths[p];
            // With five waypoints per edge and clear indexes 4, 1 and 2, the shares are 1, 0.4 and
            // 0.6, so the fan stands at 0.4.
            percentage = Math.Min(percentage, (_implicitPathLocalClearIndex[p] + 1f) / edge.Count);
        }
        // Taking the maximum keeps a fan that ForceClear set to 1 cleared when it is examined
        // again.
        _globalClearPercentage = Math.Max(_globalClearPercentage, percentage);
        ClearArrows();
        Cleared = _globalClearPercentage >= 1f;
    }

    private void CheckInteractionPartial(int p, int leftover, in SensorStates sensors)
    {
        var edge = _implicitPaths[p];
        var c = _implicitPathLocalClearIndex[p];
        var k = c + 1;
        var m = edge.Count;
        var tolerance = Settings.Tolerance;
        if (Settings.AutoPlay)
        {
            // The star clears a waypoint once it has passed that waypoint's whole share of the
            // edge: with m = 5, SegmentT 0.5 gives floor(2.5) - 1 = 1, and 1 gives 4, the last.
            // The test for 0 or less also keeps negative infinity out of the cast.
            var w = SegmentT <= 0f ? -1 : (int)Math.Min(MathF.Floor(SegmentT * m) - 1f, m - 1);
            if (w > c)
                c = w;
        }
        else if (Settings.Legacy)
        {
            // Here a press clears the waypoint itself and the skipped ones before it. With
            // tolerance 1 and no leftover, one untouched waypoint can be skipped but two in a row
            // end the scan; a leftover above the tolerance prevents the scan altogether.
            var budget = tolerance - leftover;
            for (var a = k; budget >= 0 && a < m; a++)
            {
                if (edge[a].IsPressed(sensors))
                {
                    c = a;
                    budget = tolerance;
                }
                else
                {
                    budget--;
                }
            }
        }
        else if (k < m)
        {
            // The fan allows the full tolerance whatever its length.
            var budget = tolerance - leftover;
            // The exit test comes last, so the first open waypoint is examined even when the
            // budget starts negative. The k < m check above is what makes that first access valid.
            for (var i = 0; ; i++)
            {
                var a = k + i;
                if (edge[a].IsPressed(sensors))
                {
                    // A press clears the waypoints before it, and itself only at the end of the
                    // edge: with m = 5, pressing 3 clears up to 2, while pressing 4 clears 4.
                    c = Math.Max(c, a == m - 1 ? a : a - 1);
                    budget = tolerance;
                }
                else if (i == 0 && edge[k].WasReleasedThisFrame(sensors))
                {
                    // Leaving the first open waypoint clears it without a touch on the next. The
                    // extra 1 offsets the decrement below, so the full tolerance remains for the
                    // waypoints after it.
                    c = k;
                    budget = tolerance + 1;
                }
                budget--;
                if (budget < 0 || a + 1 >= m)
                    break;
            }
        }
        _implicitPathLocalClearIndex[p] = Math.Max(_implicitPathLocalClearIndex[p], c);
    }

    private void ClearArrows()
    {
        // Arrow i goes once the share exceeds i / 11: at 0.4 arrows 0 to 4 are cleared, since 4 /
        // 11 is below 0.4 and 5 / 11 is not. At 0 none are, and at 1 all are.
        while (_firstUnclearedArrow < SlideArrowLayout.FanArrowCount &&
               _globalClearPercentage > (float)_firstUnclearedArrow / SlideArrowLayout.FanArrowCount)
            _firstUnclearedArrow++;
    }

    public override void ForceClear()
    {
        // The edges' clear indexes stay as they are, so CopyUnclearedWaypoints can still list
        // waypoints of a fan cleared this way.
        _firstUnclearedArrow = SlideArrowLayout.FanArrowCount;
        _globalClearPercentage = 1f;
        Cleared = true;
    }

    public override float GetRemainingLength() => (1f - _globalClearPercentage) * FanLength;

    /// <summary>An open fan counts as more waypoints than any tolerance, so the scan never looks past it.</summary>
    public override int GetRemainingWaypointCount() => Cleared ? 0 : int.MaxValue;

    /// <summary>
    /// Adding to this value in int arithmetic overflows, so sums that may include a fan need a
    /// wider type.
    /// </summary>
    public override int GetTotalWaypoints() => int.MaxValue;

    public override void CopyUnclearedWaypoints(List<LocationGroup> destination)
    {
        for (var p = 0; p < EdgeCount; p++)
        {
            var edge = _implicitPaths[p];
            // Edges are appended one after another, so a waypoint found on two edges is added
            // twice.
            for (var a = _implicitPathLocalClearIndex[p] + 1; a < edge.Count; a++)
                destination.Add(edge[a]);
        }
    }
}
