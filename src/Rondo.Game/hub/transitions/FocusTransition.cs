using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Tweens;
using Rondo.Engine.UI;

namespace Rondo.Game.Hub.Transitions;

// The Hub has a Widgets namespace of its own; this file means the toolkit's factory.
using Widgets = Rondo.Engine.UI.Widgets;

/// <summary>
/// A circular cut-out that closes over the screen, lets the next scene load beneath, and opens again. The radius
/// is a fraction of the half diagonal scaled so that <see cref="MaximumRadius"/> just uncovers the corners.
/// </summary>
public sealed class FocusTransition : SceneTransition
{
    public const float Duration = 0.4f;
    public const float MinimumRadius = -0.001f;
    public const float MaximumRadius = 1.414f;

    /// <summary>The cut-out's radius now.</summary>
    public static float Radius { get; private set; } = MaximumRadius;

    /// <summary>Above every screen and popup.</summary>
    public const int SortingOrder = 30000;

    private static readonly Color Cover = new(0.02f, 0.02f, 0.04f, 1);

    private RectTransform? _root;
    private Image? _hole;
    private readonly Image?[] _sides = new Image?[4];

    public static void Register() => RegisterTemplate(Build);

    private static FocusTransition Build(GameObject root)
    {
        var canvas = Widgets.Canvas("Focus", SortingOrder);
        canvas.Transform.SetParent(root.Transform);
        var transition = root.AddComponent<FocusTransition>();
        transition._root = canvas.GameObject.GetComponent<RectTransform>();
        // Takes every pointer while it runs: nothing beneath is pressed during a scene change.
        var blocker = Widgets.Panel(transition._root!, "Blocker", new Color(0, 0, 0, 0), radius: 0);
        blocker.RectTransform.Stretch();
        transition._hole = Widgets.Element(transition._root!, "Hole").GameObject.AddComponent<Image>();
        transition._hole.Sprite = CutoutSprite.Get();
        transition._hole.Color = Cover;
        transition._hole.RaycastTarget = false;
        for (var i = 0; i < 4; i++)
        {
            var side = Widgets.Panel(transition._root!, "Side", Cover, radius: 0);
            side.RaycastTarget = false;
            transition._sides[i] = side;
        }
        return transition;
    }

    protected override void OnTransitionIn()
    {
        Radius = MaximumRadius;
        Layout();
        Tween.Float(MaximumRadius, MinimumRadius, Duration, static r => Radius = r)
            .SetEase(Ease.InOutQuart).SetIgnoreTimeScale().OnComplete(LoadScene);
    }

    protected override void OnTransitionOut(Action onComplete)
    {
        Tween.Float(MinimumRadius, MaximumRadius, Duration, static r => Radius = r)
            .SetEase(Ease.InOutQuart).SetIgnoreTimeScale().OnComplete(onComplete);
    }

    protected override void LateUpdate() => Layout();

    /// <summary>Places the ring sprite around the hole and covers the rest of the view with four plain sides.</summary>
    private void Layout()
    {
        if (_root is null || _hole is null)
            return;
        var size = _root.Size;
        var halfDiagonal = size.Length() / 2;
        var radius = MathF.Max(0, Radius / MaximumRadius * halfDiagonal);
        // The sprite's hole has radius 1/4 of its side; at radius 0 the sides close the whole view.
        var side = MathF.Max(radius * 4, 2);
        var centre = size / 2;
        _hole.RectTransform.Place(Vector2.Zero, centre - new Vector2(side / 2), new Vector2(side));
        _hole.Enabled = radius > 0;
        var min = centre - new Vector2(side / 2);
        var max = centre + new Vector2(side / 2);
        if (radius <= 0)
            min = max = centre;
        SetSide(0, new Vector2(0, 0), new Vector2(size.X, min.Y));            // below
        SetSide(1, new Vector2(0, max.Y), new Vector2(size.X, size.Y));       // above
        SetSide(2, new Vector2(0, min.Y), new Vector2(min.X, max.Y));         // left
        SetSide(3, new Vector2(max.X, min.Y), new Vector2(size.X, max.Y));    // right
    }

    private void SetSide(int index, Vector2 from, Vector2 to)
    {
        if (_sides[index] is not { } side)
            return;
        side.RectTransform.Place(Vector2.Zero, from, Vector2.Max(to - from, Vector2.Zero));
    }
}

/// <summary>A white square with a round transparent hole (radius a quarter of the side), drawn once.</summary>
internal static class CutoutSprite
{
    private const int Size = 512;
    private static Sprite? s_sprite;

    public static Sprite Get()
    {
        if (s_sprite is { Texture.IsDisposed: false } sprite)
            return sprite;
        var px = new byte[Size * Size * 4];
        var centre = Size / 2f;
        var radius = Size / 4f;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - centre) * (x + 0.5f - centre) + (y + 0.5f - centre) * (y + 0.5f - centre));
                var i = (y * Size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(Math.Clamp(d - radius + 0.5f, 0f, 1f) * 255);
            }
        s_sprite = Sprite.Create(new Texture2D(Size, Size, px) { Filter = FilterMode.Bilinear });
        return s_sprite;
    }
}
