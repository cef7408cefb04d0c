using Rondo.Core.Chart;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Timing;
using Rondo.Game.Gameplay.Field.Scheduler;
using Rondo.Game.Gameplay.Field.Sensors;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.Slides.Geometry;
using Rondo.Game.Gameplay.Theme;
using Rondo.Game.Scoring;

namespace Rondo.Game.Gameplay.Slides;

/// <summary>
/// The slides of the play scene: the pools of slides, stars and arrows, the set of slides on the field, the
/// shared slide geometry, and the optional drawing of what each slide still waits for.
/// </summary>
public sealed class SlideManager : Component, ISlideSpawner
{
    /// <summary>Spacing of the arrows along a path.</summary>
    public const float ArrowDistance = SlideArrowLayout.ArrowDistance;

    // Idle objects kept: enough for a dense chart's turnover, so that play never builds objects once warm. The
    // pools are sized for them from the start, so that a new high of idle objects never grows a pool either.
    public const int SlidesKept = 256;
    public const int StarsKept = 512;
    public const int ArrowsKept = 4096;
    public const int FanArrowsKept = 1024;

    public Template<SlideBehaviour>? slidePrefab;
    public Template<SlideStarBehaviour>? starPrefab;
    public Template<RegularSlideArrow>? arrowPrefab;
    public Template<FanSlideArrow>? fanArrowPrefab;

    /// <summary>The fan's eleven arrows, narrowest first.</summary>
    public Sprite[] fanArrowSprites = [];

    /// <summary>Draws the waypoints each slide still waits for; shown while the setting asks for it.</summary>
    public SlideJudgePathRenderer? judgePathRenderer;

    private readonly List<SlideBehaviour> _activeSlides = new(SlidesKept);
    private SensorStates _sensors;
    private int _sensorsFrame = -1;

    public static SlideManager? Instance { get; private set; }

    public ObjectPool<SlideBehaviour> SlidePool { get; private set; } = null!;

    public ObjectPool<SlideStarBehaviour> SlideStars { get; private set; } = null!;

    public ObjectPool<RegularSlideArrow> RegularSlideArrows { get; private set; } = null!;

    public ObjectPool<FanSlideArrow> FanSlideArrows { get; private set; } = null!;

    /// <summary>One curve per distinct segment shape, shared by every slide of the play.</summary>
    public SlideGeneratorCache Generators { get; } = new();

    /// <summary>Segment objects between slides, shared by every slide object.</summary>
    public SegmentJudgeSpares SegmentSpares { get; } = new(SlidesKept);

    internal Stack<RegularSlideSegmentHandler> SpareRegularHandlers { get; } = new(SlidesKept);

    internal Stack<FanSlideSegmentHandler> SpareFanHandlers { get; } = new(SlidesKept);

    /// <summary>Slides on the field, in no particular order.</summary>
    public IReadOnlyList<SlideBehaviour> ActiveSlides => _activeSlides;

    public int SlidesOnField => _activeSlides.Count;

    /// <summary>The sensors' state this frame (read once per frame, whichever slide asks first).</summary>
    public SensorStates Sensors
    {
        get
        {
            if (_sensorsFrame != Time.FrameCount)
            {
                _sensorsFrame = Time.FrameCount;
                _sensors = TouchManager.Instance?.GetSensorStates() ?? SensorStates.None;
            }
            return _sensors;
        }
    }

    protected override void Awake()
    {
        Instance = this;
        SlidePool = ObjectPool.ForTemplate(slidePrefab ?? throw Missing("slide"), Transform, SlidesKept, SlidesKept);
        SlideStars = ObjectPool.ForTemplate(starPrefab ?? throw Missing("star"), Transform, StarsKept, StarsKept);
        RegularSlideArrows = ObjectPool.ForTemplate(arrowPrefab ?? throw Missing("arrow"), Transform, ArrowsKept,
            ArrowsKept);
        FanSlideArrows = ObjectPool.ForTemplate(fanArrowPrefab ?? throw Missing("fan arrow"), Transform,
            FanArrowsKept, FanArrowsKept);
    }

    protected override void Start()
    {
        if (fanArrowSprites.Length == 0 && ThemeManager.Instance is { } theme)
            fanArrowSprites = [.. theme.FanArrowSprites];
        if (DataManager.Instance?.Chart is { } chart && NoteUpdater.Instance is { Refusal: null } updater)
            Rehearse(chart, updater.ScaledPreRenderTime,
                Persistent.Settings.Judgement.JudgementOffset.Value / Persistent.Settings.Mods.Speed.ValueOrDefault);
    }

    /// <summary>
    /// Spawns and clears every slide of the chart once before play, each for the span it can be on the field, in
    /// time order. The pools of slides, arrows, stars, segment handlers and segment judges end up holding what the
    /// chart's busiest moment takes, every shape's geometry is built, and each slide object has room for the most
    /// segments a slide of the chart has; so that spawning a slide in play makes nothing.
    /// </summary>
    public void Rehearse(SimaiChart chart, double spawnAhead, double offset)
    {
        var spans = new List<(double Time, int Index, NoteFrame Frame, SlidePath Path)>();
        var mostSegments = 0;
        var mostArrows = 0;
        var longestFanEdge = 0;
        var mostWaypoints = 0;
        foreach (var frame in chart.noteFrames)
        {
            if (!float.IsFinite(frame.time))
                continue;
            foreach (var path in frame.slidePaths)
            {
                var (start, end) = NoteDemand.SlideSpan(frame, path, spawnAhead, offset);
                var index = spans.Count / 2;
                spans.Add((start, index, frame, path));
                spans.Add((end, ~index, frame, path));
                mostSegments = Math.Max(mostSegments, path.segments.Count);
            }
        }
        if (spans.Count == 0)
            return;
        // Ends before starts at the same instant, as the field frees a slide before the next one takes its place.
        spans.Sort(static (a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : (b.Index < 0).CompareTo(a.Index < 0));
        var live = new SlideBehaviour?[spans.Count / 2];
        foreach (var (_, index, frame, path) in spans)
        {
            if (index >= 0)
            {
                if (_activeSlides.Count >= SlidesKept)
                    continue;
                var slide = SlidePool.Get();
                slide.Reserve(mostSegments);
                slide.Initialize(frame, path);
                live[index] = slide;
                foreach (var segment in slide.Judge.Segments)
                {
                    mostArrows = Math.Max(mostArrows, segment.ArrowCount);
                    if (segment is FanSegmentJudge fan)
                        longestFanEdge = Math.Max(longestFanEdge, fan.LongestEdge);
                    else if (segment is RegularSegmentJudge regular)
                        mostWaypoints = Math.Max(mostWaypoints, regular.Waypoints.Count);
                }
            }
            else if (live[~index] is { } slide)
            {
                slide.Dispose();
                live[~index] = null;
            }
        }
        foreach (var slide in live)
            slide?.Dispose();
        // Segment objects are shared by all slides: each must hold the longest segment of the chart.
        foreach (var judge in SegmentSpares.Regular)
            judge.Reserve(mostArrows, Math.Max(mostWaypoints, mostArrows + 1));
        foreach (var handler in SpareRegularHandlers)
            handler.Reserve(mostArrows);
        foreach (var fan in SegmentSpares.Fans)
            fan.Reserve(longestFanEdge);
        // Whatever the slides draw with compiles now, not at the first slide of the play.
        EngineHost.Current?.Pipeline.PrepareShaders();
    }

    protected override void OnEnable()
    {
        if (judgePathRenderer is not null)
            judgePathRenderer.Visible = Persistent.Settings.Judgement.VisualizeSlideJudgement.Value;
    }

    protected override void OnDisable()
    {
        if (judgePathRenderer is not null)
            judgePathRenderer.Visible = false;
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>The curve of a segment (fans have none).</summary>
    public SlideGenerator GetGenerator(SlidePath path, SlideSegment segment) => Generators.Get(path, segment);

    public void SpawnSlide(NoteFrame frame, SlidePath slidePath) => SlidePool.Get().Initialize(frame, slidePath);

    public void Register(SlideBehaviour slide)
    {
        if (slide.activeIndex >= 0)
            return;
        slide.activeIndex = _activeSlides.Count;
        _activeSlides.Add(slide);
    }

    public void Unregister(SlideBehaviour slide)
    {
        var index = slide.activeIndex;
        if (index < 0 || index >= _activeSlides.Count || _activeSlides[index] != slide)
            return;
        var last = _activeSlides[^1];
        _activeSlides[index] = last;
        last.activeIndex = index;
        _activeSlides.RemoveAt(_activeSlides.Count - 1);
        slide.activeIndex = -1;
    }

    /// <summary>Takes every slide off the field without reporting it (before a seek).</summary>
    public void DestroyAllSlides()
    {
        for (var i = _activeSlides.Count - 1; i >= 0; i--)
        {
            if (i < _activeSlides.Count)
                _activeSlides[i].Dispose();
        }
        foreach (var slide in _activeSlides)
            slide.activeIndex = -1;
        _activeSlides.Clear();
    }

    /// <summary>Raised for every slide judged, before the statistics count it.</summary>
    public event Action<SlideBehaviour, SlideTally>? SlideJudged;

    /// <summary>Reports a judged slide (once per slide) to the statistics, which also show its judgement text.</summary>
    public void Tally(SlideBehaviour slide, in SlideTally tally)
    {
        SlideJudged?.Invoke(slide, tally);
        StatisticsManager.Instance?.TallySlide(tally.Path, tally.DistanceToEnd, tally.TimeFromEnd, tally.EndPosition,
            tally.EndRotation, tally.EndSegmentType, tally.Incomplete);
    }

    /// <summary>The judgement settings of a slide starting now.</summary>
    public SlideJudgeSettings ReadJudgeSettings()
    {
        var settings = Persistent.Settings;
        var judgement = settings.Judgement;
        return new SlideJudgeSettings(judgement.SlideTolerance.Value, judgement.LegacySlideJudgement.Value,
            settings.Mods.Auto.Enabled);
    }

    /// <summary>How a slide starting now looks.</summary>
    public SlideLook ReadLook(NoteFrame frame, SlidePath path)
    {
        var settings = Persistent.Settings;
        var gameplay = settings.Gameplay;
        var flashlight = settings.Mods.Flashlight;
        var theme = ThemeManager.Instance;
        return new SlideLook(
            ArrowSprite: theme?.IdentifySlideArrowSprite(path, frame),
            ArrowMaterial: theme?.SlideArrowMaterial,
            FanColor: theme?.IdentifyFanArrowColor(path, frame) ?? Color.White,
            StarSprite: theme?.SelectedConfiguration.starSprite,
            StarGradient: theme?.IdentifySlideGradient(path, frame),
            StartTime: frame.time,
            Delay: path.delay,
            Shine: path.isBreak,
            Scale: gameplay.NoteScale.Value,
            FadeIn: gameplay.SlideFadeInDuration.Value,
            FadeOut: gameplay.SlideFadeOutDuration.Value,
            Hidden: flashlight.Enabled && flashlight.HideSlides.Value);
    }

    private static InvalidOperationException Missing(string what) => new($"The scene gave no {what} template.");
}
