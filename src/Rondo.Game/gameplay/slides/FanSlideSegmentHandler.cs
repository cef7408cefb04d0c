/*
 * Draws a fan by borrowing arrows and stars from the manager's pools and moving them to match a
 * FanSegmentJudge. Setup binds the judge, InitializeArrows fills both arrays, and OnUpdate relies
 * on them being filled. Each update first lets go of the arrows the judge has cleared, then fades
 * the remaining ones and poses the stars. OnDestroy gives back whatever is still held, so the
 * handler can be set up again.
 */
using Rondo.Game.Gameplay.Slides.Geometry;

namespace Rondo.Game.Gameplay.Slides;

/// <summary>A fan: eleven widening arrows across it and three stars, one towards each of the far buttons.</summary>
public sealed class FanSlideSegmentHandler : SlideSegmentHandler
{
    public const int Margin = SlideArrowLayout.FanMargin;
    public const int ArrowCount = SlideArrowLayout.FanArrowCount;

    private readonly FanSlideArrow?[] _arrows = new FanSlideArrow?[ArrowCount];
    private readonly SlideStarBehaviour?[] _stars = new SlideStarBehaviour?[FanSegmentJudge.EdgeCount];
    private FanSegmentJudge? _segment;
    private float _arrowOpacity;
    /// <summary>
    /// Slots below this index are null and, once InitializeArrows has run, those from it on hold
    /// arrows; the loops that skip null checks depend on this.
    /// </summary>
    private int _exitedArrows;

    public override SegmentJudge Judge => Segment;

    public FanSegmentJudge Segment => _segment ?? throw new InvalidOperationException("The handler is not set up.");

    public int RemainingArrowCount => ArrowCount - _exitedArrows;

    public SlideStarBehaviour? GetStar(int index) => _stars[index];

    /// <summary>Arrow <paramref name="index"/>; null once cleared.</summary>
    public FanSlideArrow? GetArrow(int index) => _arrows[index];

    internal void Setup(SlideBehaviour slide, FanSegmentJudge segment)
    {
        Attach(slide);
        _segment = segment;
        _exitedArrows = 0;
        // No opacity from 0 to 1 equals -1, so the first update passes its value on to the arrows.
        _arrowOpacity = -1f;
    }

    internal override void InitializeArrows()
    {
        var slide = Slide;
        var manager = slide.Manager;
        ref readonly var look = ref slide.Look;
        var segment = Segment;
        var sprites = manager.fanArrowSprites;
        for (var i = 0; i < ArrowCount; i++)
        {
            var arrow = manager.FanSlideArrows.Get();
            // A hidden slide, or an index beyond the available sprites, still gets an arrow, just
            // without a sprite, so arrow indexes keep matching the judge's.
            var sprite = look.Hidden || i >= sprites.Length ? null : sprites[i];
            arrow.Initialize(i, segment.GetArrowPose(i), sprite, look.FanColor, look.ArrowMaterial, look.Shine,
                look.Scale);
            _arrows[i] = arrow;
        }
        for (var k = 0; k < _stars.Length; k++)
        {
            var star = manager.SlideStars.Get();
            star.Initialize(look);
            _stars[k] = star;
        }
    }

    internal override void OnUpdate(double time)
    {
        var slide = Slide;
        ref readonly var look = ref slide.Look;
        var segment = Segment;

        var cleared = Math.Min(segment.FirstUnclearedArrow, ArrowCount);
        while (_exitedArrows < cleared)
        {
            _arrows[_exitedArrows]!.Exit();
            _arrows[_exitedArrows++] = null;
        }

        var opacity = SlideFades.GetArrowOpacity(time, look.StartTime, look.FadeIn, fan: true);
        if (opacity != _arrowOpacity)
        {
            _arrowOpacity = opacity;
            for (var i = _exitedArrows; i < ArrowCount; i++)
                _arrows[i]!.SetOpacity(opacity);
        }

        var t = segment.SegmentT;
        // A finished fan hides its stars unless it ends the slide; there they stay on the end
        // buttons, because GetStarPose clamps the progress.
        var finished = t >= 1f && !segment.IsLastSegment;
        var first = segment.SegmentIndex == 0;
        var intro = first
            ? SlideFades.GetStarIntro(time, slide.Judge.SlideStartTime, look.Delay, slide.Path.noIntroAnimation)
            : 1f;
        // While the stars fade in only the first is shown: they all sit on the start.
        var introducing = first && time < slide.Judge.SlideStartTime && !slide.Path.noIntroAnimation;
        for (var k = 0; k < _stars.Length; k++)
        {
            var star = _stars[k]!;
            // The middle case hides the stars of a later segment until the slide's progress
            // reaches it, while those of a first segment may show on the start beforehand.
            if (finished || (!first && t < 0f) || (introducing && k > 0))
            {
                star.Hide();
                continue;
            }
            segment.GetStarPose(k, out var position, out var rotation);
            star.SetPose(position, rotation, look.Scale * SlideBehaviour.StarScale * intro, intro);
        }
    }

    internal override void OnDestroy()
    {
        for (var i = _exitedArrows; i < ArrowCount; i++)
        {
            // The null checks here and for the stars allow a teardown after Setup alone, before
            // InitializeArrows has filled the arrays.
            _arrows[i]?.Exit();
            _arrows[i] = null;
        }
        _exitedArrows = 0;
        for (var k = 0; k < _stars.Length; k++)
        {
            _stars[k]?.Release();
            _stars[k] = null;
        }
        _segment = null;
        base.OnDestroy();
    }
}
