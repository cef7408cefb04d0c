using System.Numerics;
using Rondo.Engine.Display;
using Rondo.Engine.Graphics;
using Rondo.Engine.Graphics.Gl;

namespace Rondo.Engine.UI;

/// <summary>
/// The root of an interface tree, drawn over the scene in drawable pixels. Its rectangle covers the drawable,
/// measured in canvas units: one unit is <see cref="EffectiveScale"/> pixels. Canvases are drawn in ascending
/// <see cref="SortingOrder"/> (ties in the order they were enabled) and pointers try them the other way round.
/// A canvas inside another canvas's tree only switches its subtree on and off (its order and scale are the root's).
/// Inside a canvas, elements are drawn in tree order: a parent before its children, earlier siblings first.
/// </summary>
public sealed class Canvas : UIBehaviour, IScreenOverlay
{
    private static readonly List<Canvas> Scratch = [];
    private static float s_interfaceScale = 1f;
    private SpriteBatch? _batch;
    private GraphicsDevice? _device;
    private Matrix4x4 _projection;
    private Matrix4x4 _worldToPixels = Matrix4x4.Identity;
    private int _drawCalls;
    private float _scaleFactor = 1f;

    /// <summary>Drawing order among canvases: higher is on top and gets pointers first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Canvas units per window unit (the interface scale setting drives it).</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = float.IsFinite(value) && value > 0 ? value : 1f;
    }

    /// <summary>
    /// A factor applied to every canvas on top of its own <see cref="ScaleFactor"/>: the interface scale setting
    /// can drive all canvases through it at once.
    /// </summary>
    public static float InterfaceScale
    {
        get => s_interfaceScale;
        set
        {
            var v = float.IsFinite(value) && value > 0 ? value : 1f;
            if (v == s_interfaceScale) return;
            s_interfaceScale = v;
            InterfaceScaleChanged?.Invoke(v);
        }
    }

    /// <summary>Raised after <see cref="InterfaceScale"/> changed (lists lay themselves out again).</summary>
    public static event Action<float>? InterfaceScaleChanged;

    /// <summary>Pixels per canvas unit: <see cref="ScaleFactor"/> × <see cref="InterfaceScale"/> × the display's pixel density.</summary>
    public float EffectiveScale => ScaleFactor * s_interfaceScale * Math.Max(Screen.PixelDensity, 0.01f);

    /// <summary>The canvas rectangle's size in canvas units (the drawable's size divided by the scale).</summary>
    public Vector2 Size => DrawableSize / EffectiveScale;

    /// <summary>True when no canvas is above this one in the tree.</summary>
    public bool IsRoot => ParentCanvas() is null;

    int IScreenOverlay.OverlayOrder => SortingOrder;
    long IScreenOverlay.OverlaySequence { get; set; }

    internal long Sequence => ((IScreenOverlay)this).OverlaySequence;

    /// <summary>The matrix from world space to drawable pixels for this canvas's tree.</summary>
    internal Matrix4x4 WorldToPixels => _worldToPixels;

    /// <summary>The root canvas above (or at) <paramref name="rect"/>, or null when it is on no canvas.</summary>
    public static Canvas? Of(RectTransform rect)
    {
        Canvas? found = null;
        for (var t = rect.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }

    protected override void Awake()
    {
        base.Awake();
        var rect = RectTransform;
        rect.Pivot = Vector2.Zero;
    }

    protected override void OnEnable()
    {
        if (IsRoot) RenderRegistry.For(GameObject.World).Add(this);
    }

    protected override void OnDisable() => RenderRegistry.For(GameObject.World).Remove(this);

    /// <summary>Fills <paramref name="results"/> with the enabled root canvases of the current world, bottom first.</summary>
    public static void GetCanvases(List<Canvas> results)
    {
        results.Clear();
        foreach (var o in RenderRegistry.For(World.Current).Overlays)
            if (o is Canvas { IsActiveAndEnabled: true } c && c.IsRoot) results.Add(c);
        for (var i = 1; i < results.Count; i++)
        {
            var c = results[i];
            var j = i - 1;
            while (j >= 0 && (results[j].SortingOrder > c.SortingOrder
                   || (results[j].SortingOrder == c.SortingOrder && results[j].Sequence > c.Sequence)))
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = c;
        }
    }

    /// <summary>Lays out every enabled root canvas now (the frame does this before routing input and before drawing).</summary>
    public static void UpdateAllLayouts()
    {
        GetCanvases(Scratch);
        foreach (var c in Scratch) c.UpdateLayout();
        Scratch.Clear();
    }

    /// <summary>Applies the scale and lays out the tree: rectangles follow their parents and layout groups place their children.</summary>
    public void UpdateLayout()
    {
        var t = Transform;
        var s = EffectiveScale;
        if (t.LocalScale != new Vector3(s, s, 1)) t.LocalScale = new Vector3(s, s, 1);
        if (t.LocalPosition != Vector3.Zero) t.LocalPosition = Vector3.Zero;
        if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
        _worldToPixels = t.Parent is { } parent ? parent.WorldToLocal : Matrix4x4.Identity;
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) LayoutNode(children[i]);
        var group = GameObject.GetComponent<LayoutGroup>();
        if (group is { IsActiveAndEnabled: true })
        {
            group.Arrange();
            for (var i = 0; i < children.Count; i++) LayoutNode(children[i]);
        }
    }

    private static void LayoutNode(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        go.GetComponent<RectTransform>()?.Refresh();
        var group = go.GetComponent<LayoutGroup>();
        if (group is { IsActiveAndEnabled: true }) group.Arrange();
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) LayoutNode(children[i]);
    }

    int IScreenOverlay.DrawOverlay(SpriteBatch batch, GraphicsDevice? device, int width, int height)
    {
        if (!IsRoot) return 0;
        UpdateLayout();
        _batch = batch;
        _device = device;
        _drawCalls = 0;
        _projection = Matrix4x4.CreateOrthographicOffCenter(0, width, 0, height, -1000f, 1000f);
        batch.Begin(_projection, device);
        var context = new UIDrawContext(batch, _worldToPixels);
        DrawNode(Transform, context, 1f, new ClipRect(0, 0, width, height, false));
        batch.End();
        _drawCalls += batch.LastDrawCalls;
        _batch = null;
        _device = null;
        return _drawCalls;
    }

    private void DrawNode(Transform t, in UIDrawContext context, float alpha, ClipRect clip)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var components = go.Components;
        Mask? mask = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas { IsActiveAndEnabled: false } when t != Transform: return;
                case CanvasGroup { IsActiveAndEnabled: true } group: alpha *= group.Alpha; break;
                case Mask { IsActiveAndEnabled: true } m: mask = m; break;
            }
        }
        if (alpha <= 0f) return;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { IsActiveAndEnabled: true } g) g.Draw(context, alpha);

        var children = t.Children;
        if (children.Count == 0) return;
        var inner = clip;
        if (mask is not null)
        {
            var (min, max) = mask.RectTransform.PixelBounds();
            inner = clip.Intersect(min, max);
            if (inner.IsEmpty) return;
            SetClip(inner);
        }
        for (var i = 0; i < children.Count; i++) DrawNode(children[i], context, alpha, inner);
        if (mask is not null) SetClip(clip);
    }

    // A new clip needs the batch flushed: the scissor applies to whole draw calls.
    private void SetClip(in ClipRect clip)
    {
        var batch = _batch!;
        batch.End();
        _drawCalls += batch.LastDrawCalls;
        if (_device is { } device)
        {
            if (clip.Enabled) device.SetScissor(clip.X, clip.Y, clip.Width, clip.Height);
            else device.ClearScissor();
        }
        batch.Begin(_projection, _device);
    }

    /// <summary>The top-most graphic of this canvas that is a pointer target at <paramref name="pixel"/>, or null.</summary>
    public Graphic? Raycast(Vector2 pixel) => RaycastNode(Transform, pixel);

    private Graphic? RaycastNode(Transform t, Vector2 pixel)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return null;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas { IsActiveAndEnabled: false } when t != Transform: return null;
                case CanvasGroup { IsActiveAndEnabled: true, BlocksRaycasts: false }: return null;
                case Mask { IsActiveAndEnabled: true } m when !Contains(m.RectTransform, pixel): return null;
            }
        }
        var children = t.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            if (RaycastNode(children[i], pixel) is { } hit) return hit;
        for (var i = components.Count - 1; i >= 0; i--)
            if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g && Contains(g.RectTransform, pixel)) return g;
        return null;
    }

    private bool Contains(RectTransform rect, Vector2 pixel)
    {
        var m = rect.Transform.LocalToWorld * _worldToPixels;
        if (!Matrix4x4.Invert(m, out var inverse)) return false;
        var p = Vector2.Transform(pixel, inverse);
        var (min, max) = rect.Rect;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    private Canvas? ParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    private static Vector2 DrawableSize => new(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));

    private readonly record struct ClipRect(int X, int Y, int Width, int Height, bool Enabled)
    {
        public bool IsEmpty => Width <= 0 || Height <= 0;

        public ClipRect Intersect(Vector2 min, Vector2 max)
        {
            var x0 = Math.Max(X, (int)MathF.Floor(min.X));
            var y0 = Math.Max(Y, (int)MathF.Floor(min.Y));
            var x1 = Math.Min(X + Width, (int)MathF.Ceiling(max.X));
            var y1 = Math.Min(Y + Height, (int)MathF.Ceiling(max.Y));
            return new ClipRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0), true);
        }
    }
}
