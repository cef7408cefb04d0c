/*
 * Scrolls by changing only the AnchoredPosition of Content, with positions and limits measured in
 * the viewport's own space. Drag, wheel, page keys, scrollbars and Reveal move the content at
 * once, while LateUpdate handles what takes time: it measures speed during a drag, then coasts or
 * springs back, updates the scrollbars and raises ValueChanged. Velocity links the two halves, so
 * input that places the content directly clears it first. ClampOffset defines the scroll limits,
 * and Bounds supplies the rectangles it compares. Distances in viewport space are added straight
 * to AnchoredPosition, which relies on Content being a direct child of an unscaled kind of space:
 * the viewport itself.
 */
using System.Numerics;
using Rondo.Engine.Input;
using Rondo.Engine.Timing;

namespace Rondo.Engine.UI;

/// <summary>
/// Shows part of a larger <see cref="Content"/> (a direct child of <see cref="Viewport"/>) through the viewport,
/// which should carry a <see cref="Mask"/>. Dragging moves the content with the pointer (a drag that starts on a
/// button inside scrolls too), the wheel moves it by <see cref="ScrollSensitivity"/> per notch, and a released drag
/// keeps moving with <see cref="Inertia"/>, slowing by <see cref="DecelerationRate"/> per second. The normalised
/// position is 0 to 1 on each axis: x 0 at the left end, y 1 at the top. Optional scrollbars follow and steer it.
/// </summary>
public sealed class ScrollView : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _viewport;
    private Scrollbar? _horizontalBar, _verticalBar;
    /// <summary>
    /// The exact delegates subscribed to the bars, kept so that Bind can unsubscribe them when a
    /// bar is replaced.
    /// </summary>
    private Action<float>? _horizontalSteer, _verticalSteer;
    /// <summary>
    /// The pointer start is in viewport space; the other two are values of the content's
    /// AnchoredPosition.
    /// </summary>
    private Vector2 _pointerStart, _contentStart, _previousPosition;
    /// <summary>
    /// NaN marks that nothing has been reported yet. It compares unequal to any position, so the
    /// first LateUpdate with content records its position without raising ValueChanged.
    /// </summary>
    private Vector2 _lastReported = new(float.NaN);
    private bool _dragging;
    private int _dragPointer;

    /// <summary>The area the content is seen through; the scroll view's own rectangle when not set.</summary>
    public RectTransform Viewport { get => _viewport ?? RectTransform; set => _viewport = value; }

    /// <summary>
    /// May be null: input handlers and LateUpdate then return early, and the bars keep their last
    /// look.
    /// </summary>
    public RectTransform? Content { get; set; }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    /// <summary>
    /// Elastic lets a drag or coasting pass an end and springs back, Clamped stops at the end, and
    /// Unrestricted may go beyond it. Reveal and the page keys respect the ends in every mode.
    /// </summary>
    public MovementType Movement { get; set; } = MovementType.Elastic;

    /// <summary>Seconds an elastic overshoot takes to spring back (roughly).</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of its speed the content keeps after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 48f;

    /// <summary>Hides a scrollbar while the content fits along its axis.</summary>
    public bool HideScrollbarsWhenFitting { get; set; } = true;

    /// <summary>Canvas units per second the content moves by itself.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging => _dragging;

    /// <summary>Raised when the normalised position changed during a frame, with the new position.</summary>
    public event Action<Vector2>? ValueChanged;

    public Scrollbar? HorizontalScrollbar
    {
        get => _horizontalBar;
        // The static lambda receives the scroll view as an argument, so one Bind method can serve
        // both axes.
        set => Bind(ref _horizontalBar, ref _horizontalSteer, value, static (v, x) => v.HorizontalNormalizedPosition = x);
    }

    public Scrollbar? VerticalScrollbar
    {
        get => _verticalBar;
        set => Bind(ref _verticalBar, ref _verticalSteer, value, static (v, y) => v.VerticalNormalizedPosition = y);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    /// <summary>0 with the content's left edge at the viewport's, 1 with its right edge at the viewport's.</summary>
    public float HorizontalNormalizedPosition
    {
        // With the viewport at 0 to 200 and the content at -100 to 400, the range is 300 and the
        // result 100 / 300, about 0.33. An overshoot gives values outside 0 to 1; content that
        // fits gives 0.
        get
        {
            var (view, content) = Bounds();
            var range = (content.Max.X - content.Min.X) - (view.Max.X - view.Min.X);
            return range <= 0 ? 0 : (view.Min.X - content.Min.X) / range;
        }
        // Inverts the getter: with a range of 300 and a viewport minimum of 0, 0.5 wants the
        // content's left edge at -150. The value is not clamped, and the axis moves even when
        // Horizontal is false.
        set
        {
            var (view, content) = Bounds();
            var range = (content.Max.X - content.Min.X) - (view.Max.X - view.Min.X);
            if (range <= 0 || Content is null) return;
            var wanted = view.Min.X - value * range;
            MoveContent(new Vector2(wanted - content.Min.X, 0));
        }
    }

    /// <summary>1 with the content's top at the viewport's top, 0 with its bottom at the viewport's bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var (view, content) = Bounds();
            var range = (content.Max.Y - content.Min.Y) - (view.Max.Y - view.Min.Y);
            // Content that fits counts as being at the top, hence 1 here where the horizontal axis
            // gives 0.
            return range <= 0 ? 1 : (view.Min.Y - content.Min.Y) / range;
        }
        set
        {
            var (view, content) = Bounds();
            var range = (content.Max.Y - content.Min.Y) - (view.Max.Y - view.Min.Y);
            if (range <= 0 || Content is null) return;
            var wanted = view.Min.Y - value * range;
            MoveContent(new Vector2(0, wanted - content.Min.Y));
        }
    }

    /// <summary>Stops any coasting.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    /// <summary>The nearest scroll view at or above <paramref name="rect"/>, or null.</summary>
    public static ScrollView? For(RectTransform? rect)
    {
        // Starts at the element itself and passes over scroll views that are disabled or inactive.
        for (var t = rect?.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } view) return view;
        return null;
    }

    /// <summary>Scrolls every scroll view above <paramref name="rect"/> just enough to show it.</summary>
    public static void RevealInAncestors(RectTransform rect)
    {
        // Goes from the innermost view outwards, so each outer view measures the element where the
        // inner one has just put it.
        for (var t = rect.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } view) view.Reveal(rect);
    }

    /// <summary>Scrolls just enough for <paramref name="rect"/> (inside the content) to be seen whole, if it fits.</summary>
    public void Reveal(RectTransform rect)
    {
        if (Content is null || !rect.Transform.IsChildOf(Content.Transform)) return;
        var view = Viewport.Rect;
        var (min, max) = BoundsIn(rect, Viewport);
        var delta = Vector2.Zero;
        if (Vertical)
        {
            // An element sticking out at both ends is aligned by its top, and on the other axis by
            // its left edge. With the view at -200 to 0, an element at -250 to -210 moves the
            // content up by 50.
            if (max.Y > view.Max.Y) delta.Y = view.Max.Y - max.Y;
            else if (min.Y < view.Min.Y) delta.Y = view.Min.Y - min.Y;
        }
        if (Horizontal)
        {
            if (min.X < view.Min.X) delta.X = view.Min.X - min.X;
            else if (max.X > view.Max.X) delta.X = view.Max.X - max.X;
        }
        if (delta == Vector2.Zero) return;
        StopMovement();
        MoveContent(delta);
        // Pulls the content back if the move, or an overshoot already present, leaves it past an
        // end.
        MoveContent(ClampOffset(Vector2.Zero));
    }

    /// <summary>
    /// OnBeginDrag leaves Velocity alone, so this is what keeps an earlier coast out of the speed
    /// measured during the drag.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => StopMovement();

    public void OnBeginDrag(PointerEventData eventData)
    {
        // One pointer drags at a time; a second finger on the view is ignored until the first lifts.
        if (Content is null || _dragging) return;
        _dragging = true;
        _dragPointer = eventData.PointerId;
        // Uses the press position rather than the current one, so movement made before the drag
        // was recognised is included and the pressed point stays under the pointer.
        _pointerStart = Viewport.PixelToLocal(eventData.PressPosition);
        _contentStart = Content.AnchoredPosition;
        _previousPosition = _contentStart;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null || eventData.PointerId != _dragPointer) return;
        // Measured in the viewport, which does not move with the content, and from the drag's
        // start, so errors do not add up from event to event.
        var local = Viewport.PixelToLocal(eventData.Position);
        var delta = local - _pointerStart;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        var target = _contentStart + delta;
        // ClampOffset expects a shift from the present position, not an absolute target. Adding
        // its result puts the target exactly at the end, where Clamped leaves it.
        var offset = ClampOffset(target - Content.AnchoredPosition);
        target += offset;
        if (Movement == MovementType.Elastic)
        {
            var viewSize = Viewport.Size;
            // Lets part of the overshoot through: a pull of 100 past the end of a 200 wide
            // viewport shows as about 43. The offset points back inside, so subtracting goes
            // outwards.
            if (offset.X != 0) target.X -= RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0) target.Y -= RubberDelta(offset.Y, viewSize.Y);
        }
        else if (Movement == MovementType.Unrestricted) target -= offset;
        SetContentPosition(target);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // Velocity is kept, so the next LateUpdate coasts from the speed measured during the drag.
        if (eventData.PointerId == _dragPointer) _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null) return;
        var d = eventData.ScrollDelta;
        // A view with a single axis also accepts the wheel's other axis. The sign flips so that a
        // wheel step right or down leads towards the content's right end or bottom.
        if (Vertical && !Horizontal && d.Y == 0) d.Y = -d.X;
        if (Horizontal && !Vertical && d.X == 0) d.X = -d.Y;
        var move = new Vector2(Horizontal ? -d.X : 0, Vertical ? -d.Y : 0) * ScrollSensitivity;
        StopMovement();
        var target = Content.AnchoredPosition + move;
        // Elastic is clamped here too, so the wheel does not overshoot.
        if (Movement != MovementType.Unrestricted) target += ClampOffset(target - Content.AnchoredPosition);
        SetContentPosition(target);
    }

    internal void OnPageKey(Key key)
    {
        if (Content is null || !Vertical) return;
        StopMovement();
        switch (key)
        {
            case Key.Home: VerticalNormalizedPosition = 1; break;
            case Key.End: VerticalNormalizedPosition = 0; break;
            // Treats every key except Home, End and PageUp as a page down, so callers must filter
            // keys. A positive step raises the content, showing what lies below.
            default:
                var step = Viewport.Size.Y * (key == Key.PageUp ? -1 : 1);
                var target = Content.AnchoredPosition + new Vector2(0, step);
                target += ClampOffset(target - Content.AnchoredPosition);
                SetContentPosition(target);
                break;
        }
    }

    protected override void OnDisable()
    {
        // A flag left set would make OnBeginDrag refuse every later drag.
        _dragging = false;
        StopMovement();
    }

    protected override void LateUpdate()
    {
        if (Content is null) return;
        var dt = Time.UnscaledDeltaTime;
        var position = Content.AnchoredPosition;
        if (_dragging)
        {
            if (Inertia && dt > 0)
            {
                var v = (position - _previousPosition) / dt;
                // Blends towards the latest speed, by about a sixth per frame at 60 frames a
                // second. Holding the pointer still before release therefore lets the speed fade
                // instead of flinging the content.
                Velocity = Vector2.Lerp(Velocity, v, Math.Min(1f, dt * 10f));
            }
        }
        else if (dt > 0)
        {
            var offset = ClampOffset(Vector2.Zero);
            var velocity = Velocity;
            var target = position;
            for (var axis = 0; axis < 2; axis++)
            {
                var o = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? velocity.X : velocity.Y;
                var p = axis == 0 ? target.X : target.Y;
                // The spring takes precedence over coasting and works without Inertia. It starts
                // from the current speed, so a fast coast runs past the end before returning.
                if (Movement == MovementType.Elastic && o != 0)
                {
                    var goal = p + o;
                    p = SmoothDamp(p, goal, ref v, Elasticity, dt);
                    // The spring only approaches its goal gradually, so the last tenth of a unit
                    // is snapped to let it finish.
                    if (MathF.Abs(goal - p) < 0.1f)
                    {
                        p = goal;
                        v = 0;
                    }
                }
                else if (Inertia && v != 0)
                {
                    // Raising the rate to the elapsed time makes slowing independent of frame
                    // rate: at 0.135, a speed of 600 falls to 81 after one second.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { target.X = p; velocity.X = v; }
                else { target.Y = p; velocity.Y = v; }
            }
            Velocity = velocity;
            // The target has not been applied yet, so the shift is taken from the old position.
            if (Movement == MovementType.Clamped) target += ClampOffset(target - position);
            if (target != position) SetContentPosition(target);
        }
        _previousPosition = Content.AnchoredPosition;
        UpdateScrollbars();
        var now = NormalizedPosition;
        // Compared once per frame, so several moves raise one event, and resizing the content or
        // viewport can raise it too.
        if (now != _lastReported)
        {
            var first = float.IsNaN(_lastReported.X);
            _lastReported = now;
            if (!first) ValueChanged?.Invoke(now);
        }
    }

    private void UpdateScrollbars()
    {
        var (view, content) = Bounds();
        var viewSize = view.Max - view.Min;
        var contentSize = content.Max - content.Min;
        if (_horizontalBar is { IsDestroyed: false } h)
        {
            var fits = contentSize.X <= viewSize.X + 0.01f;
            // ActiveSelf equal to fits means the bar is in the wrong state, so SetActive runs only
            // on a change.
            if (HideScrollbarsWhenFitting && h.GameObject.ActiveSelf == fits) h.GameObject.SetActive(!fits);
            // A 200 unit view of 500 units of content gives a handle of 0.4; the floor of 0.05
            // keeps it from vanishing on very long content.
            h.Size = contentSize.X > 0 ? Math.Clamp(viewSize.X / contentSize.X, 0.05f, 1f) : 1f;
            // Notifying here would call the steering delegate, which stops coasting and moves the
            // content to the bar's clamped value.
            h.SetValueWithoutNotify(HorizontalNormalizedPosition);
        }
        if (_verticalBar is { IsDestroyed: false } v)
        {
            var fits = contentSize.Y <= viewSize.Y + 0.01f;
            if (HideScrollbarsWhenFitting && v.GameObject.ActiveSelf == fits) v.GameObject.SetActive(!fits);
            v.Size = contentSize.Y > 0 ? Math.Clamp(viewSize.Y / contentSize.Y, 0.05f, 1f) : 1f;
            v.SetValueWithoutNotify(VerticalNormalizedPosition);
        }
    }

    private void Bind(ref Scrollbar? field, ref Action<float>? steer, Scrollbar? bar, Action<ScrollView, float> apply)
    {
        if (field == bar) return;
        // Must run before the field and delegate are replaced, or the old bar would go on steering
        // this view.
        if (field is not null && steer is not null) field.ValueChanged -= steer;
        field = bar;
        steer = null;
        if (bar is null) return;
        var self = this;
        steer = value =>
        {
            // The bar can outlive the scroll view and still hold this delegate.
            if (self.IsDestroyed) return;
            self.StopMovement();
            apply(self, value);
        };
        bar.ValueChanged += steer;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content is null) return;
        // A disabled axis keeps its present position, whatever the caller computed.
        if (!Horizontal) position.X = Content.AnchoredPosition.X;
        if (!Vertical) position.Y = Content.AnchoredPosition.Y;
        if (position != Content.AnchoredPosition) Content.AnchoredPosition = position;
    }

    /// <summary>
    /// Does not check Horizontal or Vertical; callers leave an axis at zero when it must not move.
    /// </summary>
    private void MoveContent(Vector2 delta)
    {
        if (Content is null || delta == Vector2.Zero) return;
        Content.AnchoredPosition += delta;
    }

    // How far the content, moved by delta, would have to move back to lie within the viewport's ends.
    private Vector2 ClampOffset(Vector2 delta)
    {
        var (view, content) = Bounds();
        var min = content.Min + delta;
        var max = content.Max + delta;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            // Content that fits is held to the left edge, and below to the top edge, even when it
            // already lies wholly inside the viewport.
            if (max.X - min.X <= view.Max.X - view.Min.X) offset.X = view.Min.X - min.X;
            else if (min.X > view.Min.X) offset.X = view.Min.X - min.X;
            else if (max.X < view.Max.X) offset.X = view.Max.X - max.X;
        }
        if (Vertical)
        {
            if (max.Y - min.Y <= view.Max.Y - view.Min.Y) offset.Y = view.Max.Y - max.Y;
            else if (max.Y < view.Max.Y) offset.Y = view.Max.Y - max.Y;
            else if (min.Y > view.Min.Y) offset.Y = view.Min.Y - min.Y;
        }
        return offset;
    }

    private ((Vector2 Min, Vector2 Max) View, (Vector2 Min, Vector2 Max) Content) Bounds()
    {
        var view = Viewport.Rect;
        // Returning the view twice makes the range zero, so callers treat missing content as
        // content that fits.
        if (Content is null) return (view, view);
        return (view, BoundsIn(Content, Viewport));
    }

    private static (Vector2 Min, Vector2 Max) BoundsIn(RectTransform rect, RectTransform space)
    {
        // Goes through world space, then boxes all four corners, because rotation or scale can
        // make any corner the extreme one.
        var m = rect.Transform.LocalToWorld * space.Transform.WorldToLocal;
        var (min, max) = rect.Rect;
        var a = Vector2.Transform(min, m);
        var b = Vector2.Transform(max, m);
        var c = Vector2.Transform(new Vector2(min.X, max.Y), m);
        var d = Vector2.Transform(new Vector2(max.X, min.Y), m);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    // The pull past an end: resistance grows with the overshoot, never more than the viewport's size.
    private static float RubberDelta(float overStretch, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretch) * 0.55f / Math.Max(1f, viewSize) + 1)) * viewSize * MathF.Sign(overStretch);

    /// <summary>
    /// A critically damped spring step; the caller must keep the velocity between frames. From 50
    /// units away at rest, with a smooth time of 0.1 and a 1/60 second step, it lands at about
    /// 47.8.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // A polynomial approximation of e to the power -x, which stays between 0 and 1 for long
        // frames, so the step does not blow up.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // True when the step has crossed the target; it then stops there instead of swinging to
        // the other side.
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0;
        }
        return result;
    }
}
