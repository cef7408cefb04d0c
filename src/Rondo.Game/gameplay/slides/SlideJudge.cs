using System.Numerics;
using Rondo.Core.Chart;
using Rondo.Core.Scoring;
using Rondo.Game.Gameplay.Field.Sensors;
using Rondo.Game.Gameplay.Slides.Geometry;

namespace Rondo.Game.Gameplay.Slides;

/// <summary>
/// Judgement of one slide, free of any scene: fed the music time and the sensors' state once a frame, it moves
/// the star, clears waypoints and arrows, and reports the slide once. Reusable: <see cref="Initialize"/> again
/// after <see cref="Reset"/>; segment objects are kept for the next slide.
/// </summary>
public sealed class SlideJudge
{
    /// <summary>How long after its end an unfinished slide is still waited for: the last slide-finish bound.</summary>
    public static readonly double FinishGrace = JudgementWindows.SlideFinish.windows[^1];

    private readonly SlideGeneratorCache _generators;
    private readonly List<SegmentJudge> _segments = new(4);
    private readonly List<float> _remainingLengthAfterSegment = new(4);
    private readonly SegmentJudgeSpares _spares;
    private SlidePath? _path;
    private NoteFrame? _frame;
    private Vector2 _endPosition;
    private float _endRotation;
    private SlideType _endSegmentType;
    private int _judgedSegmentCount;
    private bool _sensorsInitialized;

    /// <param name="spares">Where segment objects wait between slides; a judge keeps its own when none is given.</param>
    public SlideJudge(SlideGeneratorCache generators, SegmentJudgeSpares? spares = null)
    {
        _generators = generators;
        _spares = spares ?? new SegmentJudgeSpares();
    }

    public SlidePath Path => _path ?? throw new InvalidOperationException("The slide is not initialised.");

    public NoteFrame Frame => _frame ?? throw new InvalidOperationException("The slide is not initialised.");

    public SlideJudgeSettings Settings { get; private set; }

    public IReadOnlyList<SegmentJudge> Segments => _segments;

    /// <summary>For segment i, the summed length of every segment after it.</summary>
    public IReadOnlyList<float> RemainingLengthAfterSegment => _remainingLengthAfterSegment;

    /// <summary>Total path length.</summary>
    public float Length { get; private set; }

    /// <summary>When the star starts to move: the star note's time plus the delay.</summary>
    public float SlideStartTime { get; private set; }

    public double EndTime => (double)SlideStartTime + Path.duration;

    /// <summary>Leading segments cleared.</summary>
    public int JudgedSegmentCount => _judgedSegmentCount;

    public bool Judged { get; private set; }

    public bool IsBreak => Path.isBreak;

    /// <summary>The star note's frame starts more than one slide.</summary>
    public bool IsEach => Frame.slidePaths.Count > 1;

    /// <summary>Room for a path of <paramref name="segments"/> segments.</summary>
    public void Reserve(int segments)
    {
        _segments.EnsureCapacity(segments);
        _remainingLengthAfterSegment.EnsureCapacity(segments);
    }

    /// <summary>Builds segments, arrows and waypoints for a slide whose star note is in <paramref name="frame"/>.</summary>
    public void Initialize(NoteFrame frame, SlidePath path, SlideJudgeSettings settings)
    {
        Reset();
        _frame = frame;
        _path = path;
        Settings = settings;
        SlideStartTime = frame.time + path.delay;

        var count = path.segments.Count;
        for (var i = 0; i < count; i++)
        {
            _segments.Add(null!);
            _remainingLengthAfterSegment.Add(0f);
        }
        var accumulated = 0f;
        for (var i = count - 1; i >= 0; i--)
        {
            _remainingLengthAfterSegment[i] = accumulated;
            var segment = Make(path.segments[i], i);
            _segments[i] = segment;
            accumulated += segment.TotalLength;
        }
        Length = accumulated;
        for (var i = count - 1; i >= 0; i--)
            _segments[i].InitializeArrows();
        if (count > 0)
        {
            _segments[^1].GetJudgementVector(out _endPosition, out _endRotation);
            _endSegmentType = path.segments[^1].type;
        }
    }

    private SegmentJudge Make(SlideSegment segment, int index)
    {
        if (segment.type == SlideType.Fan)
        {
            var fan = _spares.Fans.Count > 0 ? _spares.Fans.Pop() : new FanSegmentJudge();
            fan.Setup(this, segment, index);
            return fan;
        }
        var regular = _spares.Regular.Count > 0 ? _spares.Regular.Pop() : new RegularSegmentJudge();
        regular.Setup(this, segment, index, _generators.Get(Path, segment));
        return regular;
    }

    /// <summary>Seconds of music time since the star started to move.</summary>
    public double TimeSinceStart(double time) => time - SlideStartTime;

    /// <summary>
    /// One frame: moves the star and, from the star note's time on, clears waypoints. Returns true, once, when the
    /// slide is judged, with what it reports.
    /// </summary>
    public bool Update(double time, in SensorStates sensors, out SlideTally tally)
    {
        tally = default;
        if (Judged || _path is null)
            return false;
        UpdateSegments(time);
        if (time >= Frame.time)
        {
            if (!_sensorsInitialized)
                InitializeSensors();
            if (CheckInteraction(sensors))
            {
                tally = Judge(time);
                return true;
            }
        }
        var sinceStart = TimeSinceStart(time);
        if ((Settings.AutoPlay && sinceStart > Path.duration) || sinceStart > Path.duration + FinishGrace)
        {
            tally = Judge(time);
            return true;
        }
        return false;
    }

    /// <summary>Sets each segment's progress from the distance the star has travelled at constant speed.</summary>
    public void UpdateSegments(double time)
    {
        var sinceStart = TimeSinceStart(time);
        var duration = Path.duration;
        // A slide with no duration jumps from its start to its end.
        var fraction = duration > 0f ? sinceStart / duration : sinceStart < 0 ? -1.0 : 1.0;
        var travelled = (float)(fraction * Length);
        var before = 0f;
        foreach (var segment in _segments)
        {
            var length = segment.TotalLength;
            segment.SegmentT = length > 0f ? (travelled - before) / length : travelled < before ? -1f : 1f;
            before += length;
        }
    }

    private void InitializeSensors()
    {
        _sensorsInitialized = true;
        var before = 0;
        foreach (var segment in _segments)
        {
            segment.InitializeWaypoints(before);
            before = SaturatingAdd(before, segment.GetTotalWaypoints());
        }
    }

    /// <summary>Scans the open segments; true when every segment is cleared.</summary>
    private bool CheckInteraction(in SensorStates sensors)
    {
        var tolerance = Settings.Tolerance;
        var leftover = 0;
        for (var i = _judgedSegmentCount; i < _segments.Count; i++)
        {
            var segment = _segments[i];
            segment.CheckInteraction(leftover, sensors);
            var remaining = segment.GetRemainingWaypointCount();
            leftover = remaining == segment.GetTotalWaypoints() ? SaturatingAdd(leftover, remaining) : remaining;
            // Too much left open before the next segment: it is not looked at this frame.
            if (tolerance < leftover)
                return false;
            if (segment.Cleared)
            {
                _judgedSegmentCount = i + 1;
                leftover = 0;
            }
        }
        return _judgedSegmentCount == _segments.Count;
    }

    private SlideTally Judge(double time)
    {
        Judged = true;
        var complete = _judgedSegmentCount == _segments.Count;
        float distanceToEnd;
        if (complete)
        {
            var start = (double)SlideStartTime;
            var end = EndTime;
            var p = end > start ? Math.Clamp((time - start) / (end - start), 0.0, 1.0) : 0.0;
            distanceToEnd = (float)(Length - p * Length);
        }
        else
        {
            distanceToEnd = _segments[_judgedSegmentCount].GetRemainingLength() +
                            _remainingLengthAfterSegment[_judgedSegmentCount];
        }
        return new SlideTally(Path, distanceToEnd, time - EndTime, _endPosition, _endRotation, _endSegmentType,
            !complete);
    }

    /// <summary>Appends every waypoint not yet cleared, segment by segment, for a debug drawing.</summary>
    public void CopyUnclearedWaypoints(List<LocationGroup> destination)
    {
        foreach (var segment in _segments)
            segment.CopyUnclearedWaypoints(destination);
    }

    /// <summary>Forgets the slide; its segments are kept for the next one.</summary>
    public void Reset()
    {
        foreach (var segment in _segments)
        {
            switch (segment)
            {
                case RegularSegmentJudge regular:
                    regular.Release();
                    _spares.Regular.Push(regular);
                    break;
                case FanSegmentJudge fan:
                    fan.Release();
                    _spares.Fans.Push(fan);
                    break;
            }
        }
        _segments.Clear();
        _remainingLengthAfterSegment.Clear();
        _path = null;
        _frame = null;
        Length = 0f;
        _judgedSegmentCount = 0;
        _sensorsInitialized = false;
        Judged = false;
    }

    private static int SaturatingAdd(int a, int b) => (int)Math.Min((long)a + b, int.MaxValue);
}
