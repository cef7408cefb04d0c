using System.Numerics;
using Rondo.Engine.Graphics;

namespace Rondo.Engine.Text;

/// <summary>
/// Text in world space at the object's transform. <see cref="FontSize"/> is in world units (one em).
/// The layout is rebuilt only when the text or a layout setting changes; colour changes cost nothing.
/// </summary>
public sealed class TextRenderer : Renderer
{
    private TextLayout? _layout;
    private string _text = "";
    private char[]? _chars;
    private int _charCount = -1;
    private bool _dirty = true;
    private Font? _font;
    private float _fontSize = 0.5f;
    private bool _richText = true;
    private float _maxWidth;
    private float _lineSpacing = 1f;
    private HorizontalAlignment _horizontal = HorizontalAlignment.Center;
    private VerticalAlignment _vertical = VerticalAlignment.Middle;

    public string Text
    {
        get => _charCount >= 0 ? new string(_chars!, 0, _charCount) : _text;
        set
        {
            if (_charCount >= 0)
            {
                _charCount = -1;
                _text = "";
                _dirty = true;
            }
            Set(ref _text, value ?? "");
        }
    }

    /// <summary>
    /// Sets the text from characters without making a string: a number rewritten every judgement allocates
    /// nothing once the buffer has grown. <see cref="Text"/> then makes a string only when it is read.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (_charCount == text.Length && text.SequenceEqual(_chars.AsSpan(0, _charCount)))
            return;
        if (_chars is null || _chars.Length < text.Length)
            _chars = new char[Math.Max(text.Length, 32)];
        text.CopyTo(_chars);
        _charCount = text.Length;
        _text = "";
        _dirty = true;
    }

    private ReadOnlySpan<char> Characters => _charCount >= 0 ? _chars.AsSpan(0, _charCount) : _text.AsSpan();
    public Font Font { get => _font ??= Font.Default; set => Set(ref _font, value); }
    public float FontSize { get => _fontSize; set => Set(ref _fontSize, value); }
    public bool RichText { get => _richText; set => Set(ref _richText, value); }
    /// <summary>Wrap width in world units; 0 means one line per explicit line break.</summary>
    public float MaxWidth { get => _maxWidth; set => Set(ref _maxWidth, value); }
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }
    public HorizontalAlignment Horizontal { get => _horizontal; set => Set(ref _horizontal, value); }
    public VerticalAlignment Vertical { get => _vertical; set => Set(ref _vertical, value); }
    public Color Color { get; set; } = Color.White;

    /// <summary>The size the text takes with the current settings (a label's preferred size).</summary>
    public Vector2 PreferredSize => Layout.Size;

    /// <summary>The current layout (rebuilt first if something changed).</summary>
    public TextLayout Layout
    {
        get
        {
            _layout ??= new TextLayout(Font);
            if (_dirty)
            {
                _layout.Font = Font;
                _layout.FontSize = _fontSize;
                _layout.RichText = _richText;
                _layout.MaxWidth = _maxWidth;
                _layout.LineSpacing = _lineSpacing;
                _layout.Horizontal = _horizontal;
                _layout.Vertical = _vertical;
                _layout.Build(Characters);
                _dirty = false;
            }
            return _layout;
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _dirty = true;
    }

    protected internal override void Submit(SpriteBatch batch, Camera camera)
    {
        if (Characters.Length == 0 || Color.A <= 0f) return;
        Layout.Draw(batch, Transform.LocalToWorld, Color, Material, Block);
    }
}
