using System.Numerics;
using Rondo.Engine.Display;
using Rondo.Engine.Input;

namespace Rondo.Engine.UI;

/// <summary>
/// Routes this frame's input to the interface, once per frame before any <c>Update</c>: each pointer event goes to
/// the top-most pointer target under it (canvases from the highest sorting order down, inside a canvas the
/// element drawn last), then up the tree to the first object that handles that kind of event. A pointer that
/// moves past <see cref="DragThreshold"/> after going down drags the first object above the pressed one that
/// handles drags (a scroll view under a button: the button's press is then released without a click).
/// The mouse also hovers. The keyboard goes to the focused control, and Tab moves the focus.
/// </summary>
public static class UIInput
{
    private const double DoubleClickSeconds = 0.35;

    private static readonly Dictionary<int, PointerEventData> Touches = [];
    private static readonly List<Canvas> Canvases = [];
    private static readonly List<Selectable> Navigation = [];
    private static PointerEventData s_mouse = new(-1, isMouse: true);
    private static Selectable? s_focused;
    private static double s_lastClickTime = double.NegativeInfinity;
    private static Vector2 s_lastClickPosition;
    private static int s_clickCount;
    private static bool s_trackingModifiers, s_shift, s_control, s_leftShift, s_rightShift, s_leftControl, s_rightControl;

    /// <summary>Pixels (at pixel density 1) a pointer must move before a drag begins.</summary>
    public static float DragThreshold { get; set; } = 10f;

    /// <summary>The control with the keyboard focus, or null.</summary>
    public static Selectable? Focused => s_focused is { IsDestroyed: false } f ? f : null;

    /// <summary>The mouse pointer (also while no button is down).</summary>
    public static PointerEventData Mouse => s_mouse;

    /// <summary>True while a control (a text field being edited) takes typed keys, so the game should ignore them.</summary>
    public static bool KeyboardCaptured => Focused is { CapturesKeyboard: true };

    /// <summary>Raised when the focus moves, with the new control (or null).</summary>
    public static event Action<Selectable?>? FocusChanged;

    /// <summary>True when the mouse is over a pointer target of some canvas.</summary>
    public static bool IsMouseOverInterface => s_mouse.PointerEnter is { IsDestroyed: false };

    /// <summary>True when the finger <paramref name="fingerId"/> went down on, or is over, the interface.</summary>
    public static bool IsPointerOverInterface(int fingerId) =>
        Touches.TryGetValue(fingerId, out var d) && (d.PointerPress is not null || d.PointerDrag is not null || d.PointerEnter is not null)
        || (s_mouse.PointerId == fingerId && s_mouse.PointerEnter is not null);

    /// <summary>True when the focus came from the keyboard, so the focused control shows it (a press focuses quietly).</summary>
    public static bool FocusVisible { get; private set; }

    /// <summary>
    /// Gives the keyboard focus to <paramref name="selectable"/> (null: to nothing), shown as from the keyboard;
    /// with <paramref name="reveal"/>, scroll views around it scroll it into sight.
    /// </summary>
    public static void SetFocus(Selectable? selectable, bool reveal = true) => SetFocus(selectable, reveal, visible: true);

    private static void SetFocus(Selectable? selectable, bool reveal, bool visible)
    {
        if (selectable is { } s && (!s.IsInteractable() || !s.Focusable)) selectable = null;
        FocusVisible = visible && selectable is not null;
        var old = Focused;
        if (old == selectable) return;
        s_focused = selectable;
        if (old is not null) Guard(old, static o => o.OnBlur());
        if (selectable is not null)
        {
            Guard(selectable, static s => s.OnFocus());
            if (reveal) ScrollView.RevealInAncestors(selectable.RectTransform);
        }
        FocusChanged?.Invoke(selectable);
    }

    /// <summary>The top-most pointer target at a drawable pixel, over every canvas, or null.</summary>
    public static Graphic? Raycast(Vector2 pixel)
    {
        for (var i = Canvases.Count - 1; i >= 0; i--)
        {
            var c = Canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            if (c.Raycast(pixel) is { } hit) return hit;
        }
        return null;
    }

    internal static void Reset()
    {
        Touches.Clear();
        Canvases.Clear();
        Navigation.Clear();
        s_mouse = new PointerEventData(-1, isMouse: true);
        s_focused = null;
        FocusVisible = false;
        FocusChanged = null;
        Canvas.InterfaceScale = 1f;
        s_lastClickTime = double.NegativeInfinity;
        s_clickCount = 0;
    }

    /// <summary>Lays out the canvases and hands them this frame's pointer, key and text input.</summary>
    internal static void ProcessFrame()
    {
        Canvas.GetCanvases(Canvases);
        foreach (var c in Canvases) c.UpdateLayout();
        if (s_focused is { IsDestroyed: true }) s_focused = null;
        else if (s_focused is { } f && !f.IsInteractable()) SetFocus(null);

        var events = InputSystem.CurrentPointerEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case PointerEventKind.Hover:
                    s_mouse.Delta = e.Position - s_mouse.Position;
                    s_mouse.Position = e.Position;
                    s_mouse.Time = e.Timestamp;
                    if (!s_mouse.IsPressed) UpdateEnter(s_mouse, HitObject(e.Position));
                    break;
                case PointerEventKind.Down:
                    Press(DataForDown(e.PointerId), e);
                    break;
                case PointerEventKind.Move:
                    if (Find(e.PointerId) is { } moved) Move(moved, e);
                    break;
                case PointerEventKind.Up:
                case PointerEventKind.Cancel:
                    if (Find(e.PointerId) is { } released) Release(released, e, e.Kind == PointerEventKind.Cancel);
                    break;
                case PointerEventKind.Scroll:
                    Scroll(e);
                    break;
            }
        }
        Keyboard();
    }

    private static PointerEventData DataForDown(int fingerId)
    {
        var isMouse = false;
        for (var i = 0; i < InputSystem.TouchCount; i++)
        {
            var t = InputSystem.GetTouch(i);
            if (t.FingerId != fingerId) continue;
            isMouse = t.IsMouse;
            break;
        }
        if (isMouse)
        {
            s_mouse.PointerId = fingerId;
            return s_mouse;
        }
        if (!Touches.TryGetValue(fingerId, out var data))
        {
            data = new PointerEventData(fingerId, isMouse: false);
            Touches[fingerId] = data;
        }
        return data;
    }

    private static PointerEventData? Find(int fingerId)
    {
        if (s_mouse.PointerId == fingerId && s_mouse.IsPressed) return s_mouse;
        return Touches.TryGetValue(fingerId, out var d) && d.IsPressed ? d : null;
    }

    private static void Press(PointerEventData data, in PointerEvent e)
    {
        data.ResetPress();
        data.Delta = data.IsMouse ? e.Position - data.Position : Vector2.Zero;
        data.Position = e.Position;
        data.PressPosition = e.Position;
        data.Time = e.Timestamp;
        data.IsPressed = true;
        data.EligibleForClick = true;
        var threshold = DragThreshold * Math.Max(1f, Screen.PixelDensity);
        // Shared by all pointers: a second tap comes with a new finger id.
        s_clickCount = e.Timestamp - s_lastClickTime < DoubleClickSeconds
            && Vector2.Distance(e.Position, s_lastClickPosition) < threshold * 2 ? s_clickCount + 1 : 1;
        data.ClickCount = s_clickCount;

        var hit = HitObject(e.Position);
        UpdateEnter(data, hit);
        // A press focuses without showing it or scrolling: the press may be the start of a drag.
        SetFocus(FindFocusable(hit), reveal: false, visible: false);

        var press = FindHandler<IPointerDownHandler>(hit);
        var click = FindHandler<IPointerClickHandler>(hit);
        data.PointerPress = press ?? click;
        data.ClickTarget = click;
        data.PointerDrag = FindHandler<IDragHandler>(hit);
        if (press is not null) Send<IPointerDownHandler>(press, data, static (h, d) => h.OnPointerDown(d));
        if (data.PointerDrag is { } drag)
            Send<IInitializePotentialDragHandler>(drag, data, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private static void Move(PointerEventData data, in PointerEvent e)
    {
        data.Delta = e.Position - data.Position;
        data.Position = e.Position;
        data.Time = e.Timestamp;
        UpdateEnter(data, HitObject(e.Position));
        if (data.PointerDrag is { IsDestroyed: false } drag)
        {
            if (!data.Dragging)
            {
                var threshold = DragThreshold * Math.Max(1f, Screen.PixelDensity);
                if (data.UseDragThreshold && Vector2.Distance(e.Position, data.PressPosition) < threshold) return;
                data.Dragging = true;
                data.EligibleForClick = false;
                if (data.PointerPress is { } press && press != drag)
                {
                    Send<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
                    data.PointerPress = null;
                    data.ClickTarget = null;
                }
                Send<IBeginDragHandler>(drag, data, static (h, d) => h.OnBeginDrag(d));
            }
            Send<IDragHandler>(drag, data, static (h, d) => h.OnDrag(d));
        }
    }

    private static void Release(PointerEventData data, in PointerEvent e, bool cancelled)
    {
        if (!cancelled)
        {
            data.Delta = e.Position - data.Position;
            data.Position = e.Position;
        }
        data.Time = e.Timestamp;
        var hit = HitObject(data.Position);
        if (data.IsMouse) UpdateEnter(data, hit);
        if (data.PointerPress is { IsDestroyed: false } press) Send<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
        if (!cancelled && data.EligibleForClick)
        {
            // Counted for double presses whether or not anything takes clicks (a text field selects all on one).
            s_lastClickTime = e.Timestamp;
            s_lastClickPosition = e.Position;
            if (data.ClickTarget is { IsDestroyed: false } target && FindHandler<IPointerClickHandler>(hit) == target)
                Send<IPointerClickHandler>(target, data, static (h, d) => h.OnPointerClick(d));
        }
        if (data.Dragging && data.PointerDrag is { IsDestroyed: false } drag)
            Send<IEndDragHandler>(drag, data, static (h, d) => h.OnEndDrag(d));
        data.ResetPress();
        if (data.IsMouse) data.PointerId = -1;
        else UpdateEnter(data, null); // a lifted finger is over nothing
    }

    private static void Scroll(in PointerEvent e)
    {
        s_mouse.Position = e.Position;
        s_mouse.ScrollDelta = e.ScrollDelta;
        var target = FindHandler<IScrollHandler>(HitObject(e.Position));
        if (target is not null) Send<IScrollHandler>(target, s_mouse, static (h, d) => h.OnScroll(d));
        s_mouse.ScrollDelta = default;
    }

    private static void Keyboard()
    {
        var keys = InputSystem.CurrentKeyEvents;
        // Modifiers as they were at each key, not at the end of the frame: a quick chord can begin and end in one frame.
        s_shift = StateBefore(keys, Key.LeftShift) || StateBefore(keys, Key.RightShift);
        s_control = StateBefore(keys, Key.LeftControl) || StateBefore(keys, Key.RightControl)
            || StateBefore(keys, Key.LeftMeta) || StateBefore(keys, Key.RightMeta);
        s_leftShift = StateBefore(keys, Key.LeftShift);
        s_rightShift = StateBefore(keys, Key.RightShift);
        s_leftControl = StateBefore(keys, Key.LeftControl) || StateBefore(keys, Key.LeftMeta);
        s_rightControl = StateBefore(keys, Key.RightControl) || StateBefore(keys, Key.RightMeta);
        s_trackingModifiers = true;
        try { DispatchKeys(keys); }
        finally { s_trackingModifiers = false; }
        var text = InputSystem.Text;
        if (text.Length > 0 && Focused is { } receiver) Guard(receiver, text, static (s, t) => s.OnTextInput(t));
    }

    private static bool StateBefore(IReadOnlyList<KeyEvent> keys, Key key)
    {
        for (var i = 0; i < keys.Count; i++)
            if (keys[i].Key == key && !keys[i].Repeat) return !keys[i].Pressed;
        return InputSystem.GetKey(key);
    }

    private static void TrackModifier(in KeyEvent k)
    {
        switch (k.Key)
        {
            case Key.LeftShift: s_leftShift = k.Pressed; break;
            case Key.RightShift: s_rightShift = k.Pressed; break;
            case Key.LeftControl or Key.LeftMeta: s_leftControl = k.Pressed; break;
            case Key.RightControl or Key.RightMeta: s_rightControl = k.Pressed; break;
            default: return;
        }
        s_shift = s_leftShift || s_rightShift;
        s_control = s_leftControl || s_rightControl;
    }

    private static void DispatchKeys(IReadOnlyList<KeyEvent> keys)
    {
        for (var i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            TrackModifier(k);
            if (!k.Pressed) continue;
            var focused = Focused;
            if (focused is not null && Guard(focused, k, static (s, key) => s.OnKey(key))) continue;
            switch (k.Key)
            {
                case Key.Tab:
                    Navigate(Shift ? -1 : 1);
                    break;
                case Key.Return or Key.KeypadEnter or Key.Space when !k.Repeat:
                    if (focused is not null) Guard(focused, static s => s.OnSubmit());
                    break;
                case Key.Left or Key.Right or Key.Up or Key.Down:
                    var dir = k.Key switch { Key.Left => -Vector2.UnitX, Key.Right => Vector2.UnitX, Key.Up => Vector2.UnitY, _ => -Vector2.UnitY };
                    if (focused is not null && Guard(focused, dir, static (s, d) => s.OnMove(d))) break;
                    if (focused is not null) Navigate(dir.X > 0 || dir.Y < 0 ? 1 : -1);
                    break;
                case Key.PageUp or Key.PageDown or Key.Home or Key.End:
                    var view = ScrollView.For(focused?.RectTransform) ?? ScrollView.For(s_mouse.PointerEnter?.GetComponent<RectTransform>());
                    view?.OnPageKey(k.Key);
                    break;
                case Key.Escape:
                    if (focused is not null) SetFocus(null);
                    break;
            }
        }
    }

    /// <summary>True while a Shift key is held (during key handling: at the time of the key being handled).</summary>
    public static bool Shift => s_trackingModifiers ? s_shift : InputSystem.GetKey(Key.LeftShift) || InputSystem.GetKey(Key.RightShift);

    /// <summary>True while a Control key (or the command key) is held (during key handling: at the time of the key).</summary>
    public static bool Control => s_trackingModifiers ? s_control
        : InputSystem.GetKey(Key.LeftControl) || InputSystem.GetKey(Key.RightControl) || InputSystem.GetKey(Key.LeftMeta) || InputSystem.GetKey(Key.RightMeta);

    private static void Navigate(int step)
    {
        Navigation.Clear();
        var focused = Focused;
        Canvas? canvas = focused is not null ? Canvas.Of(focused.RectTransform) : null;
        if (canvas is null)
        {
            for (var i = Canvases.Count - 1; i >= 0 && Navigation.Count == 0; i--) Collect(Canvases[i].Transform);
        }
        else Collect(canvas.Transform);
        if (Navigation.Count == 0) return;
        var index = focused is null ? -1 : Navigation.IndexOf(focused);
        var next = index < 0 ? (step > 0 ? 0 : Navigation.Count - 1) : ((index + step) % Navigation.Count + Navigation.Count) % Navigation.Count;
        SetFocus(Navigation[next]);
        Navigation.Clear();
    }

    private static void Collect(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true } g when !g.Interactable || !g.BlocksRaycasts: return;
                case Canvas { IsActiveAndEnabled: false }: return;
                case Selectable s when s.Focusable && s.IsInteractable(): Navigation.Add(s); break;
            }
        }
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i]);
    }

    private static GameObject? HitObject(Vector2 pixel) => Raycast(pixel)?.GameObject;

    private static Selectable? FindFocusable(GameObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Selectable { IsActiveAndEnabled: true } s && s.Focusable) return s.IsInteractable() ? s : null;
        }
        return null;
    }

    // Enter and exit go to every object between the old target and the new one, up to their common ancestor.
    private static void UpdateEnter(PointerEventData data, GameObject? hit)
    {
        var old = data.PointerEnter is { IsDestroyed: false } o ? o : null;
        if (old == hit) return;
        data.PointerEnter = hit;
        for (var t = old?.Transform; t is not null; t = t.Parent)
        {
            if (hit is not null && hit.Transform.IsChildOf(t)) break;
            Send<IPointerExitHandler>(t.GameObject, data, static (h, d) => h.OnPointerExit(d));
        }
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (old is not null && old.Transform.IsChildOf(t)) break;
            Send<IPointerEnterHandler>(t.GameObject, data, static (h, d) => h.OnPointerEnter(d));
        }
    }

    private static GameObject? FindHandler<T>(GameObject? hit) where T : class
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && components[i].IsActiveAndEnabled) return t.GameObject;
        }
        return null;
    }

    private static void Send<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler, data); }
            catch (Exception ex) { go.World.Report(ex, c); }
        }
    }

    private static void Guard(Selectable s, Action<Selectable> call)
    {
        try { call(s); }
        catch (Exception ex) { s.GameObject.World.Report(ex, s); }
    }

    private static bool Guard<TArg>(Selectable s, TArg arg, Func<Selectable, TArg, bool> call)
    {
        try { return call(s, arg); }
        catch (Exception ex)
        {
            s.GameObject.World.Report(ex, s);
            return false;
        }
    }

    private static void Guard<TArg>(Selectable s, TArg arg, Action<Selectable, TArg> call)
    {
        try { call(s, arg); }
        catch (Exception ex) { s.GameObject.World.Report(ex, s); }
    }
}
