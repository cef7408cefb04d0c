using System.Numerics;
using Rondo.Core.Chart;
using Rondo.Core.Scoring;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.Theme.Art;
using Rondo.Game.Scoring;

namespace Rondo.Game.Gameplay.UI;

/// <summary>
/// The hit-error meter under the ring (the metrics setting <c>ShowHitErrorMeter</c>, off by default): the grade
/// windows as bands, the last judgements' offsets as marks coloured by grade, early to the left and late to the
/// right, fading with age, and their running mean as a marker above the bar. Everything is made when the scene
/// starts; a judgement moves the oldest mark, so a play allocates nothing for it.
/// </summary>
public sealed class HitErrorMeter : Component
{
    /// <summary>Marks shown (the last judgements).</summary>
    public const int MarkCount = 24;

    /// <summary>Length of the bar in play-field units.</summary>
    public const float Width = 4f;

    public const float BarHeight = 0.16f;

    /// <summary>Seconds of music a mark takes to fade out.</summary>
    public const double FadeSeconds = 6;

    /// <summary>Height of the mean marker's centre above the bar's centre, and the marker's height.</summary>
    public const float MeanY = BarHeight * 0.5f + 0.14f;
    public const float MeanHeight = 0.14f;

    public static readonly Color CriticalColor = new(1f, 0.93f, 0.55f);
    public static readonly Color PerfectColor = new(1f, 0.66f, 0.2f);
    public static readonly Color GreatColor = new(1f, 0.42f, 0.76f);
    public static readonly Color GoodColor = new(0.42f, 0.88f, 0.5f);

    /// <summary>Radius of the button ring the bar sits under; set by the scene.</summary>
    public float fieldRadius = 4.33f;
    public int sortingOrder;

    private readonly HitErrorMarks _marks = new(MarkCount);
    private readonly SpriteRenderer[] _markRenderers = new SpriteRenderer[MarkCount];
    private SpriteRenderer? _mean;
    private Action<Note, JudgeData, double>? _onTallied;
    private StatisticsManager? _statistics;
    private double _lastTime = double.NegativeInfinity;
    private bool _dirty;

    public static HitErrorMeter? Instance { get; private set; }

    /// <summary>The judgements shown.</summary>
    public HitErrorMarks Marks => _marks;

    /// <summary>The mark drawn for the judgement at <paramref name="index"/> (0 the oldest) (tests read its place).</summary>
    public SpriteRenderer MarkRenderer(int index) => _markRenderers[index];

    public SpriteRenderer? MeanRenderer => _mean;

    /// <summary>Adds the meter under the field when the setting is on; none otherwise.</summary>
    public static HitErrorMeter? Add(Transform field, float ringRadius, int order)
    {
        if (!Persistent.Settings.Metrics.ShowHitErrorMeter.Value)
            return null;
        var root = new GameObject("HitErrorMeter");
        root.Transform.SetParent(field);
        var meter = root.AddComponent<HitErrorMeter>();
        meter.fieldRadius = ringRadius;
        meter.sortingOrder = order;
        meter.Build();
        return meter;
    }

    /// <summary>Bar-local x of an offset: early (negative) left of the centre, late right, clamped to the ends.</summary>
    public static float XOf(double offset) => HitErrorMarks.Position(offset) * Width * 0.5f;

    private void Build()
    {
        var quad = ArtCanvas.ShaderQuad("HitErrorMeter/Quad", 1, 1);
        var windows = JudgementWindows.Tap.windows;
        Piece(quad, "Back", 0, 0, Width + 0.12f, BarHeight + 0.1f, new Color(0, 0, 0, 0.55f), 0);
        Piece(quad, "Good", 0, 0, XOf(windows[3]) * 2, BarHeight, GoodColor.WithAlpha(0.35f), 1);
        Piece(quad, "Great", 0, 0, XOf(windows[2]) * 2, BarHeight, GreatColor.WithAlpha(0.4f), 2);
        Piece(quad, "Perfect", 0, 0, XOf(windows[1]) * 2, BarHeight, PerfectColor.WithAlpha(0.45f), 3);
        Piece(quad, "Critical", 0, 0, XOf(windows[0]) * 2, BarHeight, CriticalColor.WithAlpha(0.55f), 4);
        Piece(quad, "Centre", 0, 0, 0.025f, BarHeight + 0.12f, Color.White, 5);
        for (var i = 0; i < MarkCount; i++)
        {
            _markRenderers[i] = Piece(quad, "Mark", 0, 0, 0.035f, BarHeight + 0.18f, Color.Clear, 6);
            _markRenderers[i].Visible = false;
        }
        _mean = Piece(quad, "Mean", 0, MeanY, 0.07f, MeanHeight, Color.White, 7);
        _mean.Visible = false;
    }

    private SpriteRenderer Piece(Sprite quad, string name, float x, float y, float width, float height, Color color, int order)
    {
        var piece = new GameObject(name).AddComponent<SpriteRenderer>();
        piece.Transform.SetParent(Transform);
        piece.Transform.LocalPosition = new Vector3(x, y, 0);
        piece.Transform.LocalScale = new Vector3(width, height, 1);
        piece.Sprite = quad;
        piece.Color = color;
        piece.SortingOrder = sortingOrder + order;
        return piece;
    }

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        _statistics = StatisticsManager.Instance;
        _onTallied = OnTallied;
        if (_statistics is not null)
            _statistics.NoteTallied += _onTallied;
        Place();
    }

    protected override void OnDestroy()
    {
        if (_statistics is not null && _onTallied is not null)
            _statistics.NoteTallied -= _onTallied;
        if (Instance == this)
            Instance = null;
    }

    private void OnTallied(Note note, JudgeData data, double timing)
    {
        if (_marks.Add(data, MusicManager.Time))
            _dirty = true;
    }

    protected override void LateUpdate()
    {
        var now = MusicManager.Time;
        // The clock went back (a practice seek, a restart of the range): those judgements are gone.
        if (now < _lastTime - 0.5)
        {
            _marks.Clear();
            _dirty = true;
        }
        _lastTime = now;
        Place();
        Draw(now);
    }

    /// <summary>Keeps the meter clear of the ring and inside the view (<see cref="HitErrorMeterLayout"/>).</summary>
    private void Place()
    {
        var place = (Position: new Vector2(0, -fieldRadius - HitErrorMeterLayout.RingClearance - HitErrorMeterLayout.GapUnder), Scale: 1f);
        if (CameraManager.MainCamera is { } camera)
        {
            var field = Transform.Parent?.Position ?? Vector3.Zero;
            var centre = new Vector2(camera.Transform.LocalPosition.X - field.X, camera.Transform.LocalPosition.Y - field.Y);
            var half = new Vector2(camera.OrthographicSize * camera.Aspect, camera.OrthographicSize);
            place = HitErrorMeterLayout.Place(centre - half, centre + half, fieldRadius);
        }
        var at = new Vector3(place.Position, 0);
        if (Transform.LocalPosition != at)
            Transform.LocalPosition = at;
        var scale = new Vector3(place.Scale, place.Scale, 1);
        if (Transform.LocalScale != scale)
            Transform.LocalScale = scale;
    }

    private void Draw(double now)
    {
        var count = _marks.Count;
        for (var i = 0; i < MarkCount; i++)
        {
            var renderer = _markRenderers[i];
            if (i >= count)
            {
                renderer.Visible = false;
                continue;
            }
            var age = now - _marks.TimeAt(i);
            var alpha = (float)Math.Clamp(1 - age / FadeSeconds, 0.15, 1);
            renderer.Visible = true;
            renderer.Color = ColorOf(_marks.GradeAt(i)).WithAlpha(alpha);
            if (_dirty)
                renderer.Transform.LocalPosition = new Vector3(XOf(_marks.OffsetAt(i)), 0, 0);
        }
        var mean = _mean!;
        mean.Visible = count > 0;
        if (_dirty && count > 0)
            mean.Transform.LocalPosition = new Vector3(XOf(_marks.Mean), MeanY, 0);
        _dirty = false;
    }

    public static Color ColorOf(JudgeGrade grade) => grade switch
    {
        JudgeGrade.CriticalPerfect => CriticalColor,
        JudgeGrade.Perfect => PerfectColor,
        JudgeGrade.Great => GreatColor,
        _ => GoodColor,
    };
}
