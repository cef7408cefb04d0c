using System.Numerics;

namespace Rondo.Engine.UI;

/// <summary>
/// A bar with a handle whose length is <see cref="Size"/> of the bar and whose place is <see cref="Value"/>
/// (0 left or bottom, 1 right or top). Dragging the handle, or pressing the bar, moves it.
/// </summary>
public sealed class Scrollbar : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _value, _size = 0.2f;
    private float _grab;
    private RectTransform? _handle;

    /// <summary>Raised with the new value when the user moves it (not when it is set from code).</summary>
    public event Action<float>? ValueChanged;

    public bool Vertical { get; set; }

    public float Value
    {
        get => _value;
        set
        {
            var old = _value;
            SetValueWithoutNotify(value);
            if (old != _value) ValueChanged?.Invoke(_value);
        }
    }

    public float Size
    {
        get => _size;
        set
        {
            _size = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            UpdateVisuals();
        }
    }

    public RectTransform? Handle { get => _handle; set { _handle = value; UpdateVisuals(); } }

    public override bool Focusable => false;

    public void SetValueWithoutNotify(float value)
    {
        _value = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
        UpdateVisuals();
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        var at = Axis(eventData.Position);
        var start = _value * (1 - _size);
        // Pressing the handle keeps the grip; pressing the bar centres the handle there.
        _grab = at >= start && at <= start + _size ? at - start : _size / 2;
        MoveTo(at);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable() && IsPressed) MoveTo(Axis(eventData.Position));
    }

    private void MoveTo(float at)
    {
        var free = 1 - _size;
        Value = free <= 0 ? 0 : Math.Clamp((at - _grab) / free, 0f, 1f);
    }

    private float Axis(Vector2 pixel)
    {
        var local = RectTransform.PixelToLocal(pixel);
        var (min, max) = RectTransform.Rect;
        return Vertical
            ? (max.Y > min.Y ? (local.Y - min.Y) / (max.Y - min.Y) : 0)
            : (max.X > min.X ? (local.X - min.X) / (max.X - min.X) : 0);
    }

    private void UpdateVisuals()
    {
        if (_handle is null) return;
        var start = _value * (1 - _size);
        if (Vertical)
        {
            _handle.AnchorMin = new Vector2(0, start);
            _handle.AnchorMax = new Vector2(1, start + _size);
        }
        else
        {
            _handle.AnchorMin = new Vector2(start, 0);
            _handle.AnchorMax = new Vector2(start + _size, 1);
        }
    }
}
