using System.Numerics;

namespace Rondo.Engine.UI;

/// <summary>
/// A range between <see cref="MinValue"/> and <see cref="MaxValue"/> with two handles that never cross: the low
/// handle stops at the high one and the other way round. A press moves the nearer handle (the one pressed, if
/// any) and a drag carries it on; Left and Right move the active handle, Up and Down switch it.
/// </summary>
public sealed class RangeSlider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _min, _max = 1, _low, _high = 1;
    private RectTransform? _fill, _lowHandle, _highHandle;
    private bool _undecided;

    /// <summary>Raised with the new low and high values whenever either changes (not by <see cref="SetValuesWithoutNotify"/>).</summary>
    public event Action<float, float>? ValueChanged;

    public bool WholeNumbers { get; set; }

    /// <summary>Step of one arrow key; 0 means a twentieth of the range (1 for whole numbers).</summary>
    public float KeyStep { get; set; }

    /// <summary>The handle the pointer or the keys move: 0 low, 1 high.</summary>
    public int ActiveHandle { get; private set; }

    public float MinValue { get => _min; set { _min = value; SetValuesWithoutNotify(_low, _high); } }
    public float MaxValue { get => _max; set { _max = value; SetValuesWithoutNotify(_low, _high); } }

    public float LowValue { get => _low; set => SetValues(value, _high); }
    public float HighValue { get => _high; set => SetValues(_low, value); }

    public RectTransform? FillRect { get => _fill; set { _fill = value; UpdateVisuals(); } }
    public RectTransform? LowHandle { get => _lowHandle; set { _lowHandle = value; UpdateVisuals(); } }
    public RectTransform? HighHandle { get => _highHandle; set { _highHandle = value; UpdateVisuals(); } }

    /// <summary>Sets both values (given in either order), then notifies when something changed.</summary>
    public void SetValues(float low, float high)
    {
        var (oldLow, oldHigh) = (_low, _high);
        SetValuesWithoutNotify(low, high);
        if (_low != oldLow || _high != oldHigh) ValueChanged?.Invoke(_low, _high);
    }

    public void SetValuesWithoutNotify(float low, float high)
    {
        if (low > high) (low, high) = (high, low);
        _low = Clean(low);
        _high = Math.Max(_low, Clean(high));
        UpdateVisuals();
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        var value = ValueAt(eventData.Position);
        if (_highHandle is not null && _highHandle.ContainsPixel(eventData.Position)) ActiveHandle = 1;
        else if (_lowHandle is not null && _lowHandle.ContainsPixel(eventData.Position)) ActiveHandle = 0;
        else if (_low == _high) ActiveHandle = value > _high ? 1 : 0;
        else ActiveHandle = MathF.Abs(value - _low) <= MathF.Abs(value - _high) ? 0 : 1;
        // Handles that meet: the side the pointer goes to picks the handle, at the press or at the first movement.
        _undecided = _low == _high && Clean(value) == _low;
        if (_low == _high && !_undecided) ActiveHandle = value > _low ? 1 : 0;
        MoveActive(value);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || !IsPressed) return;
        var value = ValueAt(eventData.Position);
        if (_undecided && Clean(value) != _low)
        {
            ActiveHandle = value > _low ? 1 : 0;
            _undecided = false;
        }
        MoveActive(value);
    }

    protected internal override bool OnMove(Vector2 direction)
    {
        if (!IsInteractable()) return false;
        if (direction.Y != 0)
        {
            ActiveHandle = direction.Y > 0 ? 1 : 0;
            return true;
        }
        var step = KeyStep > 0 ? KeyStep : WholeNumbers ? 1 : (_max - _min) / 20f;
        MoveActive((ActiveHandle == 0 ? _low : _high) + MathF.Sign(direction.X) * step);
        return true;
    }

    private void MoveActive(float value)
    {
        value = Clean(value);
        if (ActiveHandle == 0) SetValues(Math.Min(value, _high), _high);
        else SetValues(_low, Math.Max(value, _low));
    }

    private float Clean(float v)
    {
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        if (!float.IsFinite(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private float ValueAt(Vector2 pixel)
    {
        var local = RectTransform.PixelToLocal(pixel);
        var (min, max) = RectTransform.Rect;
        var t = max.X > min.X ? Math.Clamp((local.X - min.X) / (max.X - min.X), 0f, 1f) : 0f;
        return _min + (_max - _min) * t;
    }

    private float Fraction(float v) => _max == _min ? 0 : (v - _min) / (_max - _min);

    private void UpdateVisuals()
    {
        float a = Fraction(_low), b = Fraction(_high);
        if (_fill is not null)
        {
            _fill.AnchorMin = new Vector2(a, 0);
            _fill.AnchorMax = new Vector2(b, 1);
        }
        if (_lowHandle is not null) _lowHandle.AnchorMin = _lowHandle.AnchorMax = new Vector2(a, 0.5f);
        if (_highHandle is not null) _highHandle.AnchorMin = _highHandle.AnchorMax = new Vector2(b, 0.5f);
    }
}
