using System.Numerics;

namespace Rondo.Engine.UI;

/// <summary>A bar filled to <see cref="Value"/> (0 to 1): the fill's anchors span that part of the bar, from the left or the bottom.</summary>
public sealed class ProgressBar : UIBehaviour
{
    private float _value;
    private RectTransform? _fill;

    public bool Vertical { get; set; }

    public float Value
    {
        get => _value;
        set
        {
            _value = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            UpdateVisuals();
        }
    }

    public RectTransform? Fill { get => _fill; set { _fill = value; UpdateVisuals(); } }

    private void UpdateVisuals()
    {
        if (_fill is null) return;
        _fill.AnchorMin = Vector2.Zero;
        _fill.AnchorMax = Vertical ? new Vector2(1, _value) : new Vector2(_value, 1);
    }
}
