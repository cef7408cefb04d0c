/*
 * Draws a single-curve segment with pooled arrows and one star, following a RegularSegmentJudge.
 * Setup comes first, then InitializeArrows takes the objects from the pools, and OnUpdate removes
 * cleared arrows, fades the rest and moves the star. Arrows that leave are only told to start
 * their exit and return to the pool by themselves, whereas the star is released here.
 */
using Rondo.Game.Gameplay.Slides.Geometry;

namespace Rondo.Game.Gameplay.Slides;

/// <summary>A segment with one curve: a row of arrows and one star.</summary>
public sealed class RegularSlideSegmentHandler : SlideSegmentHandler
{
    private readonly List<RegularSlideArrow?> _slideArrows = new(64);
    private RegularSegmentJudge? _segment;
    private SlideStarBehaviour? _slideStar;
    private float _arrowOpacity;
    private int _exitedArrows;

    public override SegmentJudge Judge => Segment;

    public RegularSegmentJudge Segment => _segment ?? throw new InvalidOperationException("The handler is not set up.");

    /// <summary>The segment's arrows by index; null once cleared (they leave by themselves).</summary>
    public IReadOnlyList<RegularSlideArrow?> Arrows => _slideArrows;

    /// <summary>Arrows still on the field and not cleared.</summary>
    public int RemainingArrowCount => _slideArrows.Count - _exitedArrows;

    public SlideStarBehaviour? Star => _slideStar;

    internal void Setup(SlideBehaviour slide, RegularSegmentJudge segment)
    {
        Attach(slide);
        _segment = segment;
        _slideArrows.Clear();
        _exitedArrows = 0;
        // This matches no opacity from 0 to 1, so the first update writes the arrows' opacity.
        _arrowOpacity = -1f;
    }

    /// <summary>Room for a segment of <paramref name="arrows"/> arrows.</summary>
    internal void Reserve(int arrows) => _slideArrows.EnsureCapacity(arrows);

    internal override void InitializeArrows()
    {
        var slide = Slide;
        var manager = slide.Manager;
        var segment = Segment;
        ref readonly var look = ref slide.Look;
        var judge = slide.Judge;
        var count = segment.ArrowCount;
        var segmentLength = segment.TotalLength;
        // Length of the slide ahead of this segment: for a slide of length 10 with 3 left after a
        // segment of length 4, it is 10 - 3 - 4 = 3. It lets the interpolation run over the whole
        // slide instead of restarting in each segment.
        var before = judge.Length - judge.RemainingLengthAfterSegment[segment.SegmentIndex] - segmentLength;
        for (var i = 0; i < count; i++)
        {
            var arrow = manager.RegularSlideArrows.Get();
            var interpolation = SlideArrowLayout.GetInterpolation(before, segmentLength, i, count, judge.Length);
            arrow.Initialize(i, segment.GetArrowPose(i), look, interpolation);
            // Arrows are appended in index order to a list that Setup emptied, so list positions
            // equal the judge's arrow indexes.
            _slideArrows.Add(arrow);
        }
        _slideStar = manager.SlideStars.Get();
        _slideStar.Initialize(look);
    }

    internal override void OnUpdate(double time)
    {
        var slide = Slide;
        ref readonly var look = ref slide.Look;
        var segment = Segment;

        // Cleared arrows leave; the judgement only ever moves this index forward.
        var cleared = Math.Min(segment.FirstUnclearedArrow, _slideArrows.Count);
        while (_exitedArrows < cleared)
        {
            _slideArrows[_exitedArrows]!.StartExit(look.FadeOut);
            // The slot is nulled because the arrow returns to the pool on its own and may then
            // serve another slide; a kept reference would change that slide's arrow.
            _slideArrows[_exitedArrows++] = null;
        }

        var opacity = look.Hidden ? 0f : SlideFades.GetArrowOpacity(time, look.StartTime, look.FadeIn, fan: false);
        // Opacity is written only when it changes, which spares a pass over the arrows once the
        // fade is over.
        if (opacity != _arrowOpacity)
        {
            _arrowOpacity = opacity;
            for (var i = _exitedArrows; i < _slideArrows.Count; i++)
                _slideArrows[i]!.SetOpacity(opacity);
        }

        if (_slideStar is not { } star)
            return;
        var t = segment.SegmentT;
        // A later segment shows its star from progress 0 on; the first segment's star may already
        // wait at the start before that.
        if (segment.IsStarHidden || (segment.SegmentIndex > 0 && t < 0f))
        {
            star.Hide();
            return;
        }
        segment.GetStarPose(out var position, out var rotation);
        // Only the first segment plays the intro; in later ones the star carries on at full size.
        var intro = segment.SegmentIndex == 0
            ? SlideFades.GetStarIntro(time, slide.Judge.SlideStartTime, look.Delay, slide.Path.noIntroAnimation)
            : 1f;
        star.SetPose(position, rotation, look.Scale * SlideBehaviour.StarScale * intro, intro);
    }

    internal override void OnDestroy()
    {
        var fadeOut = Slide.Look.FadeOut;
        // Remaining arrows shrink away after this handler has let go of them, or return to the
        // pool at once when the fade-out is 0.
        for (var i = _exitedArrows; i < _slideArrows.Count; i++)
            _slideArrows[i]!.StartExit(fadeOut);
        _slideArrows.Clear();
        _exitedArrows = 0;
        _slideStar?.Release();
        _slideStar = null;
        _segment = null;
        base.OnDestroy();
    }
}
