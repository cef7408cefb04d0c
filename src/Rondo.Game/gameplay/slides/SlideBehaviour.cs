using Rondo.Core.Chart;
using Rondo.Engine;
using Rondo.Game.Gameplay.Flow;

namespace Rondo.Game.Gameplay.Slides;

/// <summary>
/// One slide on the field: its judgement fed with the music clock and the sensors every frame, its segments'
/// arrows and stars, and the single report to the statistics. Taken from the slide manager's pool by the
/// scheduler and given back when judged or cleared away.
/// </summary>
public sealed class SlideBehaviour : Component
{
    /// <summary>Stars are drawn this much larger than the note scale.</summary>
    public const float StarScale = 1.2f;

    private readonly List<SlideSegmentHandler> _segments = new(4);
    private SlideJudge? _judge;
    private SlideManager? _manager;
    private SlideLook _look;
    private bool _active;

    /// <summary>Position in the manager's list of active slides, −1 when not on the field.</summary>
    internal int activeIndex = -1;

    public SlideJudge Judge => _judge ?? throw new InvalidOperationException("The slide is not initialised.");

    public SlideManager Manager => _manager ?? throw new InvalidOperationException("The slide is not initialised.");

    public SlidePath Path => Judge.Path;

    public NoteFrame Frame => Judge.Frame;

    public IReadOnlyList<SlideSegmentHandler> Segments => _segments;

    /// <summary>How the slide's arrows and stars look.</summary>
    public ref readonly SlideLook Look => ref _look;

    /// <summary>On the field: initialised and neither judged nor cleared away.</summary>
    public bool Active => _active;

    /// <summary>Room for a slide of <paramref name="segments"/> segments, so that setting one up in play grows nothing.</summary>
    public void Reserve(int segments)
    {
        var manager = SlideManager.Instance ?? throw new InvalidOperationException("The scene has no slide manager.");
        _judge ??= new SlideJudge(manager.Generators, manager.SegmentSpares);
        _judge.Reserve(segments);
        _segments.EnsureCapacity(segments);
    }

    /// <summary>Sets the slide up for <paramref name="slidePath"/> of <paramref name="frame"/> and puts it on the field.</summary>
    public void Initialize(NoteFrame frame, SlidePath slidePath)
    {
        var manager = SlideManager.Instance ?? throw new InvalidOperationException("The scene has no slide manager.");
        _manager = manager;
        _judge ??= new SlideJudge(manager.Generators, manager.SegmentSpares);
        if (_active)
            Dispose();
        _judge.Reset();
        _judge.Initialize(frame, slidePath, manager.ReadJudgeSettings());
        _look = manager.ReadLook(frame, slidePath);

        var judgeSegments = _judge.Segments;
        for (var i = 0; i < judgeSegments.Count; i++)
        {
            switch (judgeSegments[i])
            {
                case FanSegmentJudge fan:
                {
                    var handler = manager.SpareFanHandlers.Count > 0 ? manager.SpareFanHandlers.Pop() : new FanSlideSegmentHandler();
                    handler.Setup(this, fan);
                    _segments.Add(handler);
                    break;
                }
                case RegularSegmentJudge regular:
                {
                    var handler = manager.SpareRegularHandlers.Count > 0
                        ? manager.SpareRegularHandlers.Pop()
                        : new RegularSlideSegmentHandler();
                    handler.Setup(this, regular);
                    _segments.Add(handler);
                    break;
                }
            }
        }
        // Later segments take their drawing orders first, so earlier arrows draw over them.
        for (var i = _segments.Count - 1; i >= 0; i--)
            _segments[i].InitializeArrows();

        _active = true;
        manager.Register(this);
        var now = MusicManager.Time;
        _judge.UpdateSegments(now);
        UpdateVisuals(now);
    }

    protected override void Update()
    {
        if (!_active)
            return;
        var time = MusicManager.Time;
        var judge = Judge;
        if (judge.Update(time, Manager.Sensors, out var tally))
        {
            Manager.Tally(this, tally);
            Dispose();
            return;
        }
        UpdateVisuals(time);
    }

    private void UpdateVisuals(double time)
    {
        foreach (var segment in _segments)
            segment.OnUpdate(time);
    }

    /// <summary>Takes the slide off the field without a report: arrows and stars go back, then the slide itself.</summary>
    public void Dispose()
    {
        if (!_active)
            return;
        _active = false;
        var manager = _manager!;
        foreach (var segment in _segments)
        {
            segment.OnDestroy();
            switch (segment)
            {
                case RegularSlideSegmentHandler regular:
                    manager.SpareRegularHandlers.Push(regular);
                    break;
                case FanSlideSegmentHandler fan:
                    manager.SpareFanHandlers.Push(fan);
                    break;
            }
        }
        _segments.Clear();
        _judge?.Reset();
        _manager = null;
        manager.Unregister(this);
        if (!manager.IsDestroyed)
            manager.SlidePool.Release(this);
    }
}
