using System.Numerics;
using Rondo.Core.Chart;
using Rondo.Game.Gameplay.Field.Sensors;
using Rondo.Game.Gameplay.Slides.Geometry;

namespace Rondo.Game.Gameplay.Slides;

/// <summary>A segment with a single curve: a row of arrows and one list of waypoints.</summary>
public sealed class RegularSegmentJudge : SegmentJudge
{
    // Room for the longest segment (a full turn of the ring) from the start, so reuse never grows them.
    private readonly List<ArrowPose> _arrows = new(64);
    private readonly List<LocationGroup> _waypoints = new(16);
    private readonly List<int> _startingArrowIndices = new(16);
    private SlideGenerator? _generator;
    private int _lastClearedIndex = -1;
    private int _firstUnclearedArrow;
    private int _waypointsBeforeThisSegment;
    private bool _guardEdgeFoldTurns;

    public SlideGenerator Generator => _generator ?? throw new InvalidOperationException("The segment is not set up.");

    public override float TotalLength => Generator.Length;

    public override int ArrowCount => _arrows.Count;

    public override int FirstUnclearedArrow => _firstUnclearedArrow;

    /// <summary>Waypoints 0 to this are cleared.</summary>
    public int LastClearedIndex => _lastClearedIndex;

    public IReadOnlyList<LocationGroup> Waypoints => _waypoints;

    /// <summary>For each waypoint, its first arrow.</summary>
    public IReadOnlyList<int> StartingArrowIndices => _startingArrowIndices;

    /// <summary>The waypoints come from the shape's table rather than from the arrows' nearest sensors.</summary>
    public bool UsesWaypointTable { get; private set; }

    internal void Setup(SlideJudge slide, SlideSegment segment, int index, SlideGenerator generator)
    {
        Attach(slide, segment, index);
        _generator = generator;
        _arrows.Clear();
        _waypoints.Clear();
        _startingArrowIndices.Clear();
        _lastClearedIndex = -1;
        _firstUnclearedArrow = 0;
        _waypointsBeforeThisSegment = 0;
        UsesWaypointTable = false;
    }

    internal void Release()
    {
        Detach();
        _generator = null;
    }

    public override ArrowPose GetArrowPose(int index) => _arrows[index];

    /// <summary>The moving star: on the curve at the segment's progress, held at its ends outside it.</summary>
    public void GetStarPose(out Vector2 position, out float rotation) =>
        Generator.GetPoint(Math.Clamp(SegmentT, 0f, 1f), out position, out rotation);

    /// <summary>A finished segment hides its star unless it ends the slide.</summary>
    public bool IsStarHidden => SegmentT >= 1f && !IsLastSegment;

    public override void GetJudgementVector(out Vector2 position, out float rotation) =>
        Generator.GetPoint(1f, out position, out rotation);

    /// <summary>Room for a segment of <paramref name="arrows"/> arrows and <paramref name="waypoints"/> waypoints, so that no segment grows it.</summary>
    internal void Reserve(int arrows, int waypoints)
    {
        _arrows.EnsureCapacity(arrows);
        _waypoints.EnsureCapacity(waypoints);
        _startingArrowIndices.EnsureCapacity(waypoints);
    }

    internal override void InitializeArrows()
    {
        var generator = Generator;
        var count = SlideArrowLayout.GetArrowCount(Segment.type, generator.Length);
        for (var i = 0; i < count; i++)
        {
            generator.GetPoint(SlideArrowLayout.GetArrowT(i, generator.Length), out var position, out var rotation);
            _arrows.Add(new ArrowPose(position, rotation));
        }

        var path = Slide.Path;
        var vertices = path.vertices;
        _guardEdgeFoldTurns = path.segments[0].type == SlideType.EdgeFold &&
                              ((LocationUtilities.ToNoteIndex(vertices[^1]) -
                                LocationUtilities.ToNoteIndex(vertices[0])) & 7) == 4;

        if (!Settings.Legacy && WaypointSearch.TryFind(_waypoints, path, Segment))
        {
            UsesWaypointTable = true;
            var last = _waypoints.Count - 1;
            for (var k = 0; k <= last; k++)
                _startingArrowIndices.Add(last == 0 ? 0 : k * count / last);
            return;
        }
        DeriveWaypointsFromArrows();
    }

    /// <summary>Each run of arrows nearest to one sensor makes that sensor a waypoint.</summary>
    private void DeriveWaypointsFromArrows()
    {
        if (_arrows.Count == 0)
            return;
        var current = SensorLayout.FindClosest(_arrows[^1].Position);
        for (var b = _arrows.Count - 2; b >= 0; b--)
        {
            var sensor = SensorLayout.FindClosest(_arrows[b].Position);
            if (sensor == current)
                continue;
            _waypoints.Add(new LocationGroup(current));
            _startingArrowIndices.Add(b + 1);
            current = sensor;
        }
        _waypoints.Add(new LocationGroup(current));
        _startingArrowIndices.Add(0);
        _waypoints.Reverse();
        _startingArrowIndices.Reverse();
    }

    internal override void InitializeWaypoints(int waypointsBefore) => _waypointsBeforeThisSegment = waypointsBefore;

    public override void CheckInteraction(int leftover, in SensorStates sensors)
    {
        if (Settings.AutoPlay)
            CheckAutoPlay();
        else if (Settings.Legacy)
            CheckLegacy(leftover, sensors);
        else
            CheckCurrent(leftover, sensors);
    }

    private void CheckAutoPlay()
    {
        var n = _waypoints.Count;
        var w = SegmentT <= 0f ? -1 : (int)Math.Min(MathF.Floor(SegmentT * n) - 1f, n - 1);
        if (w <= _lastClearedIndex)
            return;
        _lastClearedIndex = Math.Max(_lastClearedIndex, w - 1);
        ClearArrowsUntil(w == n - 1 ? _arrows.Count : _startingArrowIndices[w]);
        Cleared = _lastClearedIndex == n - 1;
    }

    private void CheckCurrent(int leftover, in SensorStates sensors)
    {
        var n = _waypoints.Count;
        var tolerance = Settings.Tolerance;
        // Short slides get no tolerance.
        var allowed = (long)_waypointsBeforeThisSegment + n >= 4 ? tolerance : 0;
        var budget = Math.Max(allowed - leftover, 0);
        var starts = _startingArrowIndices;
        for (var a = _lastClearedIndex + 1; a < n; a++)
        {
            if (_guardEdgeFoldTurns && (a + (long)_waypointsBeforeThisSegment) is 1 or 3)
                budget = 0;
            var waypoint = _waypoints[a];
            var isLast = a == n - 1;
            if (waypoint.IsPressed(sensors))
            {
                // Touching a waypoint clears everything before it; the last one clears itself.
                if (isLast)
                {
                    ClearArrowsUntil(_arrows.Count);
                    _lastClearedIndex = Math.Max(_lastClearedIndex, a);
                }
                else
                {
                    _lastClearedIndex = Math.Max(_lastClearedIndex, a - 1);
                    ClearArrowsUntil(starts[a]);
                }
                budget = Math.Min(allowed + 1, tolerance);
            }
            if (!isLast && waypoint.WasReleasedThisFrame(sensors))
            {
                // Leaving a waypoint clears it, with half of its arrows.
                ClearArrowsUntil(starts[a] + (starts[a + 1] - starts[a]) / 2);
                _lastClearedIndex = Math.Max(_lastClearedIndex, a);
                budget = allowed + 1;
            }
            if (--budget < 0)
                break;
        }
        Cleared = _lastClearedIndex == n - 1;
    }

    private void CheckLegacy(int leftover, in SensorStates sensors)
    {
        var n = _waypoints.Count;
        var tolerance = Settings.Tolerance;
        var budget = tolerance - leftover;
        var c = _lastClearedIndex;
        for (var a = _lastClearedIndex + 1; budget >= 0 && a < n; a++)
        {
            if (_waypoints[a].IsPressed(sensors))
            {
                c = a;
                budget = tolerance;
            }
            else
            {
                budget--;
            }
        }
        _lastClearedIndex = Math.Max(_lastClearedIndex, c);
        // Always runs, so reaching this segment force-clears an earlier one left open within the tolerance.
        ClearArrowsUntil(c == n - 1 ? _arrows.Count : _startingArrowIndices[c + 1]);
        Cleared = _lastClearedIndex == n - 1;
    }

    /// <summary>Clears arrows below <paramref name="endExclusive"/>, and every open segment before this one.</summary>
    private void ClearArrowsUntil(int endExclusive)
    {
        var segments = Slide.Segments;
        for (var j = SegmentIndex - 1; j >= 0 && !segments[j].Cleared; j--)
            segments[j].ForceClear();
        if (endExclusive > _firstUnclearedArrow)
            _firstUnclearedArrow = endExclusive;
    }

    /// <summary>Clears every waypoint; <see cref="SegmentJudge.Cleared"/> follows at the next examination.</summary>
    public override void ForceClear()
    {
        _lastClearedIndex = Math.Max(_lastClearedIndex, _waypoints.Count - 1);
        ClearArrowsUntil(_arrows.Count);
    }

    public override float GetRemainingLength()
    {
        var n = _waypoints.Count;
        return n == 0 ? 0f : TotalLength * Math.Clamp(1f - (float)_lastClearedIndex / n, 0f, 1f);
    }

    public override int GetRemainingWaypointCount() => _waypoints.Count - 1 - _lastClearedIndex;

    public override int GetTotalWaypoints() => _waypoints.Count;

    public override void CopyUnclearedWaypoints(List<LocationGroup> destination)
    {
        for (var a = _lastClearedIndex + 1; a < _waypoints.Count; a++)
            destination.Add(_waypoints[a]);
    }
}
