using System.Numerics;
using System.Text;
using Rondo.Engine.Input;
using Rondo.Engine.Timing;

namespace Rondo.Engine.UI;

/// <summary>
/// A one-line text field. With the focus it takes typed text (any script, from the platform's text input), a
/// caret and a selection moved by the arrows (Shift extends, Control jumps words), Home and End, Backspace and
/// Delete, Control+A, and the clipboard (Control+C, X, V). A press places the caret, a drag selects, a double
/// press selects all. Editing ends with Return, with Escape (which restores the text it started with), or when
/// the focus moves elsewhere; <see cref="EndEdit"/> is raised then with the text.
/// </summary>
public sealed class TextInput : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private const float BlinkPeriod = 1f;
    private readonly StringBuilder _builder = new();
    private string _text = "";
    private string _original = "";
    private int _caret, _anchor;
    private float _scroll;
    private double _lastChange;
    private bool _placedByPointer;

    /// <summary>Raised with the new text after every change made by the user.</summary>
    public event Action<string>? ValueChanged;

    /// <summary>Raised with the text when editing ends (Return, Escape or the focus moving away).</summary>
    public event Action<string>? EndEdit;

    /// <summary>The label that shows the text (rich text is turned off on it).</summary>
    public Label? TextLabel { get; set; }

    /// <summary>The label shown while the text is empty.</summary>
    public Label? Placeholder { get; set; }

    /// <summary>The clipping area that holds the text; the text scrolls inside it to keep the caret in view.</summary>
    public RectTransform? TextArea { get; set; }

    public Image? Caret { get; set; }

    public Image? SelectionHighlight { get; set; }

    public ContentType ContentType { get; set; }

    /// <summary>Most characters (UTF-16 units) the text may hold; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>True while the field has the focus and takes keys.</summary>
    public bool IsEditing => IsFocused;

    public string Text
    {
        get => _text;
        set
        {
            SetTextWithoutNotify(value);
        }
    }

    public int CaretPosition => _caret;

    public int SelectionStart => Math.Min(_caret, _anchor);
    public int SelectionEnd => Math.Max(_caret, _anchor);
    public string SelectedText => _text[SelectionStart..SelectionEnd];

    protected internal override bool CapturesKeyboard => IsFocused;

    /// <summary>Replaces the text from code; the caret moves to its end and no event is raised.</summary>
    public void SetTextWithoutNotify(string? value)
    {
        _text = Filter(value ?? "", int.MaxValue, whole: true);
        if (CharacterLimit > 0 && _text.Length > CharacterLimit) _text = _text[..CharacterLimit];
        _caret = _anchor = _text.Length;
        Refresh();
    }

    /// <summary>Selects the whole text.</summary>
    public void SelectAll()
    {
        _anchor = 0;
        _caret = _text.Length;
        Refresh();
    }

    protected internal override void OnFocus()
    {
        _original = _text;
        if (!_placedByPointer) SelectAll();
        _lastChange = Time.RealTime;
        Refresh();
    }

    protected internal override void OnBlur()
    {
        _anchor = _caret;
        Refresh();
        EndEdit?.Invoke(_text);
    }

    protected internal override void OnSubmit() { }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable()) return;
        _placedByPointer = true;
        if (!IsFocused) UIInput.SetFocus(this);
        _placedByPointer = false;
        if (eventData.ClickCount >= 2)
        {
            SelectAll();
            return;
        }
        var index = IndexAt(eventData.Position);
        _caret = index;
        if (!UIInput.Shift) _anchor = index;
        _lastChange = Time.RealTime;
        Refresh();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsInteractable() || !IsPressed || eventData.ClickCount >= 2) return;
        _caret = IndexAt(eventData.Position);
        Refresh();
    }

    protected internal override void OnTextInput(string text)
    {
        if (!IsInteractable()) return;
        Insert(text);
    }

    protected internal override bool OnKey(KeyEvent key)
    {
        if (!IsInteractable()) return false;
        var shift = UIInput.Shift;
        var control = UIInput.Control;
        switch (key.Key)
        {
            case Key.Left:
                MoveCaret(control ? WordStart(_caret) : Previous(_caret), shift, SelectionStart);
                return true;
            case Key.Right:
                MoveCaret(control ? WordEnd(_caret) : Next(_caret), shift, SelectionEnd);
                return true;
            case Key.Home:
                MoveCaret(0, shift, 0);
                return true;
            case Key.End:
                MoveCaret(_text.Length, shift, _text.Length);
                return true;
            case Key.Backspace:
                if (!DeleteSelection() && _caret > 0) Remove(control ? WordStart(_caret) : Previous(_caret), _caret);
                return true;
            case Key.Delete:
                if (!DeleteSelection() && _caret < _text.Length) Remove(_caret, control ? WordEnd(_caret) : Next(_caret));
                return true;
            case Key.A when control:
                SelectAll();
                return true;
            case Key.C when control:
                if (SelectionEnd > SelectionStart) Clipboard.Text = SelectedText;
                return true;
            case Key.X when control:
                if (SelectionEnd > SelectionStart)
                {
                    Clipboard.Text = SelectedText;
                    DeleteSelection();
                }
                return true;
            case Key.V when control:
                Insert(Clipboard.Text);
                return true;
            case Key.Return or Key.KeypadEnter when !key.Repeat:
                UIInput.SetFocus(null);
                return true;
            case Key.Escape:
                var changed = _text != _original;
                _text = _original;
                _caret = _anchor = _text.Length;
                if (changed) ValueChanged?.Invoke(_text);
                UIInput.SetFocus(null);
                return true;
            case Key.Tab:
                return false;
            default:
                // Every other key is typing (its text arrives separately), not a command for the interface.
                return true;
        }
    }

    protected override void Update()
    {
        base.Update();
        if (Caret is { } caret)
        {
            var show = IsFocused && SelectionStart == SelectionEnd && (Time.RealTime - _lastChange) % BlinkPeriod < BlinkPeriod / 2;
            if (caret.Enabled != show) caret.Enabled = show;
        }
    }

    private void MoveCaret(int index, bool extend, int collapseTo)
    {
        if (!extend && SelectionStart != SelectionEnd) index = collapseTo;
        _caret = Math.Clamp(index, 0, _text.Length);
        if (!extend) _anchor = _caret;
        _lastChange = Time.RealTime;
        Refresh();
    }

    private void Insert(string typed)
    {
        var start = SelectionStart;
        var end = SelectionEnd;
        var room = CharacterLimit > 0 ? CharacterLimit - (_text.Length - (end - start)) : int.MaxValue;
        var clean = Filter(typed, room, whole: false, start, end);
        if (clean.Length == 0 && start == end) return;
        _builder.Clear().Append(_text, 0, start).Append(clean).Append(_text, end, _text.Length - end);
        _text = _builder.ToString();
        _caret = _anchor = start + clean.Length;
        Changed();
    }

    private bool DeleteSelection()
    {
        if (SelectionStart == SelectionEnd) return false;
        Remove(SelectionStart, SelectionEnd);
        return true;
    }

    private void Remove(int from, int to)
    {
        _text = _text.Remove(from, to - from);
        _caret = _anchor = from;
        Changed();
    }

    private void Changed()
    {
        _lastChange = Time.RealTime;
        Refresh();
        ValueChanged?.Invoke(_text);
    }

    // Keeps what the content type allows: one line, no control characters, within the room left.
    private string Filter(string input, int room, bool whole, int start = 0, int end = 0)
    {
        _builder.Clear();
        var hasPoint = false;
        if (!whole && ContentType == ContentType.Decimal)
            hasPoint = _text.AsSpan(0, start).Contains('.') || _text.AsSpan(end).Contains('.');
        for (var i = 0; i < input.Length && _builder.Length < room; i++)
        {
            var c = input[i];
            if (char.IsControl(c)) continue;
            if (ContentType != ContentType.Standard)
            {
                var position = (whole ? 0 : start) + _builder.Length;
                var minusAllowed = position == 0 && (whole || !_text.AsSpan(end).Contains('-'));
                if (c == '-' && minusAllowed) { }
                else if (c == '.' && ContentType == ContentType.Decimal && !hasPoint) hasPoint = true;
                else if (!char.IsAsciiDigit(c)) continue;
            }
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= input.Length || _builder.Length + 2 > room) continue;
                _builder.Append(c).Append(input[++i]);
                continue;
            }
            if (char.IsLowSurrogate(c)) continue;
            _builder.Append(c);
        }
        return _builder.ToString();
    }

    private int Previous(int i) => i <= 0 ? 0 : i >= 2 && char.IsSurrogatePair(_text[i - 2], _text[i - 1]) ? i - 2 : i - 1;

    private int Next(int i) => i >= _text.Length ? _text.Length : i + 1 < _text.Length && char.IsSurrogatePair(_text[i], _text[i + 1]) ? i + 2 : i + 1;

    private int WordStart(int i)
    {
        while (i > 0 && char.IsWhiteSpace(_text[i - 1])) i--;
        while (i > 0 && !char.IsWhiteSpace(_text[i - 1])) i--;
        return i;
    }

    private int WordEnd(int i)
    {
        while (i < _text.Length && char.IsWhiteSpace(_text[i])) i++;
        while (i < _text.Length && !char.IsWhiteSpace(_text[i])) i++;
        return i;
    }

    private int IndexAt(Vector2 pixel)
    {
        if (TextLabel is not { } label) return _text.Length;
        var local = label.RectTransform.PixelToLocal(pixel) - label.LayoutOrigin;
        return Math.Clamp(label.Layout.GetCaretIndexAt(local), 0, _text.Length);
    }

    // Redraws the text, the placeholder, the selection and the caret, scrolling the text to keep the caret seen.
    private void Refresh()
    {
        if (TextLabel is { } label)
        {
            label.RichText = false;
            label.Text = _text;
            var area = TextArea ?? label.RectTransform.Parent;
            var width = area?.Width ?? label.RectTransform.Width;
            var caretX = label.Layout.GetCaretPosition(_caret, out _).X;
            var textWidth = label.Layout.Size.X;
            if (caretX - _scroll > width - 2) _scroll = caretX - width + 2;
            if (caretX - _scroll < 0) _scroll = caretX;
            _scroll = Math.Clamp(_scroll, 0, Math.Max(0, textWidth - width + 2));
            label.RectTransform.AnchoredPosition = new Vector2(-_scroll, label.RectTransform.AnchoredPosition.Y);
            var lineHeight = label.FontSize * 1.25f;
            if (Caret is { } caret)
            {
                caret.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(caretX - _scroll - 1, 0), new Vector2(2, lineHeight));
            }
            if (SelectionHighlight is { } highlight)
            {
                var selected = IsFocused && SelectionStart != SelectionEnd;
                highlight.Enabled = selected;
                if (selected)
                {
                    var a = label.Layout.GetCaretPosition(SelectionStart, out _).X - _scroll;
                    var b = label.Layout.GetCaretPosition(SelectionEnd, out _).X - _scroll;
                    highlight.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(a, 0), new Vector2(b - a, lineHeight));
                }
            }
        }
        if (Placeholder is { } placeholder) placeholder.Enabled = _text.Length == 0 && !IsFocused;
    }

    protected override void Start() => Refresh();
}
