using Rondo.Engine.Timing;

namespace Rondo.Engine.UI;

/// <summary>
/// A pressable control. A press and release over it is one <see cref="Clicked"/> (Return or Space does the same when
/// it has the focus); the pointer's own events are raised too, and <see cref="Held"/> once a press has lasted
/// <see cref="HoldDuration"/>. A control that is not interactable raises nothing.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private double _pressStart = -1;
    private bool _heldRaised;

    /// <summary>Seconds (unscaled) a press must last to raise <see cref="Held"/>.</summary>
    public float HoldDuration { get; set; } = 0.5f;

    public event Action? Clicked;
    public event Action<PointerEventData>? PointerDown;
    public event Action<PointerEventData>? PointerUp;
    public event Action<PointerEventData>? PointerEntered;
    public event Action<PointerEventData>? PointerExited;
    public event Action? Held;

    /// <summary>Seconds the current press has lasted, or 0.</summary>
    public float PressDuration => _pressStart < 0 ? 0 : (float)(Time.RealTime - _pressStart);

    /// <summary>Raises <see cref="Clicked"/> as a click would (when interactable).</summary>
    public void Click()
    {
        if (IsInteractable()) Clicked?.Invoke();
    }

    public void OnPointerClick(PointerEventData eventData) => Click();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        if (_pressStart < 0)
        {
            _pressStart = eventData.Time;
            _heldRaised = false;
        }
        PointerDown?.Invoke(eventData);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (!IsPressed) _pressStart = -1;
        if (IsInteractable()) PointerUp?.Invoke(eventData);
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        if (IsInteractable()) PointerEntered?.Invoke(eventData);
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        if (IsInteractable()) PointerExited?.Invoke(eventData);
    }

    protected internal override void OnSubmit() => Click();

    protected override void Update()
    {
        base.Update();
        if (_pressStart < 0 || _heldRaised || !IsPressed) return;
        if (Time.RealTime - _pressStart < HoldDuration) return;
        _heldRaised = true;
        if (IsInteractable()) Held?.Invoke();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _pressStart = -1;
    }
}
