using System.Numerics;

namespace Rondo.Engine.UI;

/// <summary>
/// The rectangle of an interface element, placed in its parent's rectangle. <see cref="AnchorMin"/> and
/// <see cref="AnchorMax"/> are fractions of the parent's rectangle (equal anchors pin a point, different ones
/// stretch); <see cref="SizeDelta"/> is the size beyond the anchors' span; <see cref="AnchoredPosition"/> moves the
/// <see cref="Pivot"/> from its reference point between the anchors. Units are canvas units, y up.
/// The object's <see cref="Transform.LocalPosition"/> is owned by this component (it is the pivot's place in the
/// parent); its scale and rotation stay free for animation.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    private Vector2 _anchoredPosition, _sizeDelta = new(100, 100);
    private Canvas? _ownCanvas;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; RefreshTree(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; RefreshTree(); } }

    /// <summary>The point of the rectangle that <see cref="AnchoredPosition"/> places, as fractions of its size.</summary>
    public Vector2 Pivot { get => _pivot; set { _pivot = value; RefreshTree(); } }

    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Refresh(); } }

    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; RefreshTree(); } }

    /// <summary>The parent element's rectangle, or null at the top of a canvas.</summary>
    public RectTransform? Parent => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The width and height of the rectangle.</summary>
    public Vector2 Size
    {
        get
        {
            if (OwnCanvas is { } canvas) return canvas.Size;
            var parent = ParentSize();
            return (_anchorMax - _anchorMin) * parent + _sizeDelta;
        }
    }

    public float Width => Size.X;
    public float Height => Size.Y;

    /// <summary>The rectangle in the element's own space (the pivot is at the origin): minimum and maximum corners.</summary>
    public (Vector2 Min, Vector2 Max) Rect
    {
        get
        {
            var size = Size;
            var min = -_pivot * size;
            return (min, min + size);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor reference.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor reference.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>Sets both corners' offsets from the anchors at once.</summary>
    public void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        _sizeDelta = offsetMax - offsetMin;
        _anchoredPosition = offsetMin + _sizeDelta * _pivot;
        RefreshTree();
    }

    /// <summary>Fills the parent, inset by the given margins (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
        return this;
    }

    /// <summary>Pins the element at one point of the parent (anchor and pivot both <paramref name="anchor"/>), with a size and an offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = anchor;
        _sizeDelta = size;
        _anchoredPosition = position;
        RefreshTree();
        return this;
    }

    /// <summary>Sets the size (the anchors' span plus <see cref="SizeDelta"/>) without moving the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentSize();
        _sizeDelta = size - (_anchorMax - _anchorMin) * parent;
        RefreshTree();
    }

    public void SetWidth(float width) => SetSize(new Vector2(width, Size.Y));

    public void SetHeight(float height) => SetSize(new Vector2(Size.X, height));

    /// <summary>A layout group's placement: anchored at the parent's top-left corner, the top-left corner at <paramref name="topLeft"/>.</summary>
    internal void SetLayoutRect(Vector2 topLeft, Vector2 size)
    {
        _anchorMin = _anchorMax = new Vector2(0, 1);
        _sizeDelta = size;
        _anchoredPosition = new Vector2(topLeft.X + _pivot.X * size.X, topLeft.Y - (1 - _pivot.Y) * size.Y);
        Refresh();
    }

    /// <summary>Resizes without refreshing the descendants (the layout pass reaches them next).</summary>
    internal void SetSizeForLayout(Vector2 size)
    {
        _sizeDelta = size - (_anchorMax - _anchorMin) * ParentSize();
        Refresh();
    }

    /// <summary>The matrix from this element's space to drawable pixels (through its canvas).</summary>
    public Matrix4x4 LocalToPixels
    {
        get
        {
            var canvas = Canvas.Of(this);
            var m = Transform.LocalToWorld;
            return canvas is null ? m : m * canvas.WorldToPixels;
        }
    }

    /// <summary>True when the drawable pixel <paramref name="pixel"/> (origin bottom-left) lies in the rectangle.</summary>
    public bool ContainsPixel(Vector2 pixel)
    {
        if (!Matrix4x4.Invert(LocalToPixels, out var inverse)) return false;
        var p = Vector2.Transform(pixel, inverse);
        var (min, max) = Rect;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    /// <summary>A drawable pixel in this element's space (pivot at the origin).</summary>
    public Vector2 PixelToLocal(Vector2 pixel) =>
        Matrix4x4.Invert(LocalToPixels, out var inverse) ? Vector2.Transform(pixel, inverse) : Vector2.Zero;

    /// <summary>The rectangle's bounding box in drawable pixels.</summary>
    public (Vector2 Min, Vector2 Max) PixelBounds()
    {
        var m = LocalToPixels;
        var (min, max) = Rect;
        var a = Vector2.Transform(min, m);
        var b = Vector2.Transform(max, m);
        var c = Vector2.Transform(new Vector2(min.X, max.Y), m);
        var d = Vector2.Transform(new Vector2(max.X, min.Y), m);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    protected override void Awake() => Refresh();

    /// <summary>Refreshes this element and, since its size or pivot may have changed, its descendants.</summary>
    internal void RefreshTree()
    {
        Refresh();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            children[i].GameObject.GetComponent<RectTransform>()?.RefreshTree();
    }

    /// <summary>Places the object's transform at the pivot's point in the parent's rectangle.</summary>
    internal void Refresh()
    {
        if (IsDestroyed || OwnCanvas is not null) return;
        var parentRect = Parent;
        var parentSize = parentRect?.Size ?? Vector2.Zero;
        var parentPivot = parentRect?._pivot ?? Vector2.Zero;
        var parentMin = -parentPivot * parentSize;
        var a = parentMin + _anchorMin * parentSize;
        var b = parentMin + _anchorMax * parentSize;
        var reference = a + (b - a) * _pivot;
        var position = reference + _anchoredPosition;
        var current = Transform.LocalPosition;
        if (current.X != position.X || current.Y != position.Y) Transform.LocalPosition = new Vector3(position, current.Z);
    }

    internal Canvas? OwnCanvas
    {
        get
        {
            if (_ownCanvas is { IsDestroyed: false }) return _ownCanvas;
            _ownCanvas = GameObject.GetComponent<Canvas>();
            return _ownCanvas;
        }
    }

    private Vector2 ParentSize() => Parent?.Size ?? Vector2.Zero;
}
