using System.Numerics;
using Rondo.Engine.Text;
using Font = Rondo.Engine.Text.Font;

namespace Rondo.Engine.UI;

/// <summary>
/// A text in the element's rectangle, aligned inside it, with the markup subset (<c>&lt;b&gt;</c>,
/// <c>&lt;size=…&gt;</c>, <c>&lt;color=…&gt;</c>) unless <see cref="RichText"/> is off. Sizes are canvas units.
/// With <see cref="Wrap"/>, lines break at the rectangle's width. The layout is rebuilt only when something changed.
/// </summary>
public sealed class Label : Graphic, ILayoutSource
{
    private TextLayout? _layout;
    private string _text = "";
    private Font? _font;
    private float _fontSize = 24f;
    private bool _richText = true;
    private bool _wrap;
    private float _lineSpacing = 1f;
    private float _builtWidth = -1;
    private bool _dirty = true;

    public Label() => RaycastTarget = false;

    public string Text { get => _text; set => Set(ref _text, value ?? ""); }
    public Font Font { get => _font ??= Font.Default; set => Set(ref _font, value); }
    public float FontSize { get => _fontSize; set => Set(ref _fontSize, value); }
    public bool RichText { get => _richText; set => Set(ref _richText, value); }
    public bool Wrap { get => _wrap; set => Set(ref _wrap, value); }
    public float LineSpacing { get => _lineSpacing; set => Set(ref _lineSpacing, value); }
    public HorizontalAlignment Horizontal { get; set; } = HorizontalAlignment.Center;
    public VerticalAlignment Vertical { get; set; } = VerticalAlignment.Middle;

    /// <summary>The laid-out text (rebuilt first when needed) in canvas units.</summary>
    public TextLayout Layout
    {
        get
        {
            var width = _wrap ? RectTransform.Width : 0f;
            _layout ??= new TextLayout(Font);
            if (_dirty || width != _builtWidth)
            {
                _layout.Font = Font;
                _layout.FontSize = _fontSize;
                _layout.RichText = _richText;
                _layout.MaxWidth = width;
                _layout.LineSpacing = _lineSpacing;
                _layout.Horizontal = Horizontal;
                _layout.Vertical = VerticalAlignment.Top;
                _layout.Build(_text);
                _builtWidth = width;
                _dirty = false;
            }
            else if (_layout.Horizontal != Horizontal)
            {
                _layout.Horizontal = Horizontal;
                _layout.Build(_text);
            }
            return _layout;
        }
    }

    /// <summary>The text's size: unwrapped width, or with <see cref="Wrap"/> the height at the current width.</summary>
    public Vector2 PreferredSize => Layout.Size;

    /// <summary>Where the layout's origin (the top of the first line at the alignment's x) sits in the element's space.</summary>
    public Vector2 LayoutOrigin
    {
        get
        {
            var (min, max) = RectTransform.Rect;
            var height = Layout.Size.Y;
            var x = Horizontal switch
            {
                HorizontalAlignment.Left => min.X,
                HorizontalAlignment.Center => (min.X + max.X) / 2,
                _ => max.X,
            };
            var y = Vertical switch
            {
                VerticalAlignment.Top => max.Y,
                VerticalAlignment.Middle => (min.Y + max.Y) / 2 + height / 2,
                _ => min.Y + height,
            };
            return new Vector2(x, y);
        }
    }

    internal override void Draw(in UIDrawContext context, float alpha)
    {
        if (_text.Length == 0) return;
        var color = Color.WithAlpha(Color.A * alpha);
        if (color.A <= 0f) return;
        var layout = Layout;
        var m = Matrix4x4.CreateTranslation(new Vector3(LayoutOrigin, 0)) * context.PixelMatrix(RectTransform);
        layout.Draw(context.Batch, m, color, Material);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _dirty = true;
    }
}
