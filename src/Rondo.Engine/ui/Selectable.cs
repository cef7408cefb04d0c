using System.Numerics;
using Rondo.Engine.Graphics;
using Rondo.Engine.Input;

namespace Rondo.Engine.UI;

/// <summary>
/// Base of the controls: whether it takes input (<see cref="Interactable"/>, and every <see cref="CanvasGroup"/>
/// above), the pointers over and on it, the keyboard focus, and a colour tint of its <see cref="TargetGraphic"/>
/// for each <see cref="SelectionState"/>. Tab moves the focus through the controls of the top canvas in tree order;
/// the focused control gets keys first, then Return or Space submits it and the arrows move it.
/// </summary>
public abstract class Selectable : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? _target;
    private Color _baseColor = Color.White;
    private SelectionState _shown = (SelectionState)(-1);
    private int _hovering;
    private int _pressing;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic whose colour shows the state; its colour when assigned becomes <see cref="BaseColor"/>.</summary>
    public Graphic? TargetGraphic
    {
        get => _target;
        set
        {
            _target = value;
            if (value is not null) _baseColor = value.Color;
            _shown = (SelectionState)(-1);
        }
    }

    /// <summary>The target graphic's own colour, multiplied by the tint of the state.</summary>
    public Color BaseColor
    {
        get => _baseColor;
        set
        {
            _baseColor = value;
            _shown = (SelectionState)(-1);
        }
    }

    public Color NormalTint { get; set; } = Color.White;
    public Color HighlightedTint { get; set; } = new(1.12f, 1.12f, 1.12f);
    public Color PressedTint { get; set; } = new(0.78f, 0.8f, 0.86f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.55f);

    /// <summary>Whether Tab stops here.</summary>
    public virtual bool Focusable => true;

    public bool IsFocused => UIInput.Focused == this;

    /// <summary>True while the mouse (or a finger) is over the control.</summary>
    public bool IsHovered => _hovering > 0;

    /// <summary>True while a pointer that went down on the control is still down.</summary>
    public bool IsPressed => _pressing > 0;

    public SelectionState State =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPressed ? SelectionState.Pressed
        : IsHovered || (IsFocused && UIInput.FocusVisible) ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>True when the control takes input now: interactable, enabled and allowed by the canvas groups above.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    protected override void Update() => RefreshTint();

    protected override void OnDisable()
    {
        _hovering = 0;
        _pressing = 0;
        if (UIInput.Focused == this) UIInput.SetFocus(null);
    }

    /// <summary>Applies the tint of the current state to the target graphic (the frame does this as well).</summary>
    protected void RefreshTint()
    {
        var state = State;
        if (state == _shown || _target is null) return;
        _shown = state;
        var tint = state switch
        {
            SelectionState.Highlighted => HighlightedTint,
            SelectionState.Pressed => PressedTint,
            SelectionState.Disabled => DisabledTint,
            _ => NormalTint,
        };
        var c = _baseColor * tint;
        _target.Color = new Color(MathF.Min(c.R, 1f), MathF.Min(c.G, 1f), MathF.Min(c.B, 1f), MathF.Min(c.A, 1f));
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => _hovering++;

    public virtual void OnPointerExit(PointerEventData eventData) => _hovering = Math.Max(0, _hovering - 1);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) _pressing++;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => _pressing = Math.Max(0, _pressing - 1);

    /// <summary>The focused control's first look at a key (presses and repeats); true when it used it.</summary>
    protected internal virtual bool OnKey(KeyEvent key) => false;

    /// <summary>Return or Space on the focused control.</summary>
    protected internal virtual void OnSubmit() { }

    /// <summary>An arrow key on the focused control (x right, y up); true when it used it, otherwise the focus moves.</summary>
    protected internal virtual bool OnMove(Vector2 direction) => false;

    /// <summary>Text typed while the control has the focus.</summary>
    protected internal virtual void OnTextInput(string text) { }

    /// <summary>The control got the keyboard focus.</summary>
    protected internal virtual void OnFocus() { }

    /// <summary>The control lost the keyboard focus.</summary>
    protected internal virtual void OnBlur() { }

    /// <summary>Whether typed keys belong to this control (a text field while editing).</summary>
    protected internal virtual bool CapturesKeyboard => false;
}
