using System.Numerics;

namespace Rondo.Engine.UI;

/// <summary>
/// One value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging along the
/// control's rectangle (left to right, or bottom to top when <see cref="Vertical"/>) or with the arrow keys.
/// The handle and the fill follow the value through their anchors.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _min, _max = 1, _value;
    private float _grabOffset;
    private RectTransform? _fill, _handle;

    /// <summary>Raised with the new value whenever it changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public event Action<float>? ValueChanged;

    /// <summary>Raised with the value when the pointer that moved the slider is released.</summary>
    public event Action<float>? Released;

    public bool Vertical { get; set; }
    public bool WholeNumbers { get; set; }

    /// <summary>Step of one arrow key; 0 means a twentieth of the range (1 for whole numbers).</summary>
    public float KeyStep { get; set; }

    public float MinValue { get => _min; set { _min = value; SetValueWithoutNotify(_value); } }
    public float MaxValue { get => _max; set { _max = value; SetValueWithoutNotify(_value); } }

    public float Value
    {
        get => _value;
        set
        {
            var old = _value;
            SetValueWithoutNotify(value);
            if (_value != old) ValueChanged?.Invoke(_value);
        }
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0 : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * value;
    }

    /// <summary>Grows from the start to the value (its anchors are set).</summary>
    public RectTransform? FillRect { get => _fill; set { _fill = value; UpdateVisuals(); } }

    /// <summary>Sits at the value (its anchors are set).</summary>
    public RectTransform? HandleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }

    public void SetValueWithoutNotify(float value)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        if (!float.IsFinite(value)) value = lo;
        value = Math.Clamp(value, lo, hi);
        if (WholeNumbers) value = MathF.Round(value);
        _value = value;
        UpdateVisuals();
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        _grabOffset = 0;
        if (_handle is not null && _handle.ContainsPixel(eventData.Position))
            _grabOffset = Axis(eventData.Position) - NormalizedValue;
        SetFromPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable() && IsPressed) SetFromPointer(eventData.Position);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        var wasPressed = IsPressed;
        base.OnPointerUp(eventData);
        if (wasPressed && IsInteractable()) Released?.Invoke(_value);
    }

    protected internal override bool OnMove(Vector2 direction)
    {
        var amount = Vertical ? direction.Y : direction.X;
        if (amount == 0 || !IsInteractable()) return false;
        var step = KeyStep > 0 ? KeyStep : WholeNumbers ? 1 : (_max - _min) / 20f;
        Value = _value + MathF.Sign(amount) * step;
        return true;
    }

    private void SetFromPointer(Vector2 pixel) => NormalizedValue = Math.Clamp(Axis(pixel) - _grabOffset, 0f, 1f);

    // The pointer's place along the slider, as a fraction of its length.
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
        var t = NormalizedValue;
        if (_fill is not null)
        {
            _fill.AnchorMin = Vector2.Zero;
            _fill.AnchorMax = Vertical ? new Vector2(1, t) : new Vector2(t, 1);
        }
        if (_handle is not null)
        {
            var a = Vertical ? new Vector2(0.5f, t) : new Vector2(t, 0.5f);
            _handle.AnchorMin = a;
            _handle.AnchorMax = a;
        }
    }
}
