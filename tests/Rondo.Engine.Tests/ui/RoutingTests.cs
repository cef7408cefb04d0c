/*
 * Checks how pointers and keys find their control and which events it raises, in which order. Most
 * tests place buttons through Logged, which appends each event to _log as a name and an event
 * word, then send input, step frames and compare the log. Events are queued until a step, so the
 * steps between inputs decide whether a press spans one frame or several. Other tests cover
 * keyboard focus, the interface scale and tab selection by reading state directly.
 */
using System.Numerics;
using Rondo.Engine.Input;
using Rondo.Engine.UI;

namespace Rondo.Engine.Tests.UI;

/// <summary>Which element a pointer reaches, and the events it gets.</summary>
public class RoutingTests : UIFixture
{
    /// <summary>
    /// Filled in the order events are raised, so comparing the whole list also checks the order.
    /// xUnit makes a new instance per test, so it starts empty.
    /// </summary>
    private readonly List<string> _log = [];

    /// <summary>
    /// The position is that of the button's centre, measured from the centre of its parent. The
    /// name starts every log entry, so buttons within a test need different names to be told apart.
    /// </summary>
    private Button Logged(RectTransform parent, string name, Vector2 position, Vector2? size = null)
    {
        var b = Widgets.Button(parent, name, size ?? new Vector2(200, 100));
        b.GameObject.Name = name;
        b.RectTransform.AnchoredPosition = position;
        b.Clicked += () => _log.Add(name + " click");
        b.PointerDown += _ => _log.Add(name + " down");
        b.PointerUp += _ => _log.Add(name + " up");
        b.PointerEntered += _ => _log.Add(name + " enter");
        b.PointerExited += _ => _log.Add(name + " exit");
        b.Held += () => _log.Add(name + " held");
        return b;
    }

    /// <summary>
    /// Across the screen, under spans −100 to 100, sibling −50 to 150 and top 50 to 250, all
    /// measured from the centre. The three taps at −20, −80 and 120 each hit a different set of
    /// them, and only the uppermost may click.
    /// </summary>
    [Fact]
    public void TheTopMostElementGetsThePointerAcrossSiblingsAndCanvases()
    {
        var low = NewCanvas(0);
        var high = NewCanvas(5);
        var under = Logged(low.RectTransform, "under", Vector2.Zero);
        var sibling = Logged(low.RectTransform, "sibling", new Vector2(50, 0));
        Logged(high.RectTransform, "top", new Vector2(150, 0));
        Step();
        var centre = new Vector2(Width / 2f, Height / 2f);
        Tap(centre + new Vector2(-20, 0)); // under and sibling overlap: the later sibling is on top
        Tap(centre + new Vector2(-80, 0)); // only under
        Tap(centre + new Vector2(120, 0)); // sibling and the other canvas's button: the higher canvas wins
        Assert.Equal(["sibling click", "under click", "top click"], _log.Where(e => e.EndsWith("click")));
        Assert.False(under.IsPressed);
    }

    /// <summary>
    /// Ghost covers under exactly, so the same tap tests both settings. While the group does not
    /// block, the tap falls through to under; once it blocks but is not interactable, the tap is
    /// stopped and neither button clicks.
    /// </summary>
    [Fact]
    public void GroupsThatDoNotBlockLetThePointerThroughAndDisabledControlsBlockSilently()
    {
        var canvas = NewCanvas();
        var under = Logged(canvas.RectTransform, "under", Vector2.Zero);
        var ghost = Logged(canvas.RectTransform, "ghost", Vector2.Zero);
        var group = ghost.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Step();
        Tap(PixelOf(under.RectTransform));
        // A finger ceases to hover when it lifts, hence the exit at the end; a mouse would stay
        // over the button.
        Assert.Equal(["under enter", "under down", "under up", "under click", "under exit"], _log);

        group.BlocksRaycasts = true;
        group.Interactable = false;
        _log.Clear();
        Tap(PixelOf(under.RectTransform));
        Assert.DoesNotContain(_log, e => e.EndsWith("click"));
        Assert.Equal(SelectionState.Disabled, ghost.State);
    }

    /// <summary>
    /// The mask spans −50 to 50 and the button, centred at 60 and 200 wide, −40 to 160. The tap at
    /// 90% lands at 140, outside the mask, and the one at 30% at 20, inside it.
    /// </summary>
    [Fact]
    public void AMaskHidesItsChildrenFromPointersOutsideIt()
    {
        var canvas = NewCanvas();
        var window = Widgets.Element(canvas.RectTransform, "window", new Vector2(100, 100));
        window.GameObject.AddComponent<Mask>();
        var inside = Logged(window, "clipped", new Vector2(60, 0), new Vector2(200, 50));
        Step();
        Tap(PixelOf(inside.RectTransform, 0.9f)); // on the button, outside the mask
        Tap(PixelOf(inside.RectTransform, 0.3f)); // on the button, inside the mask
        Assert.Equal(["clipped click"], _log.Where(e => e.EndsWith("click")));
    }

    [Fact]
    public void PressReleaseAndHoverEventsComeInOrderAndAReleaseOutsideIsNoClick()
    {
        var canvas = NewCanvas();
        var b = Logged(canvas.RectTransform, "b", Vector2.Zero);
        Step();
        var at = PixelOf(b.RectTransform);
        Input.Hover(at);
        Step();
        Input.Hover(new Vector2(5, 5));
        Step();
        Assert.Equal(["b enter", "b exit"], _log);
        _log.Clear();

        Input.Down(1, at);
        Step();
        Input.Move(1, new Vector2(5, 5));
        Step();
        Input.Up(1, new Vector2(5, 5));
        Step();
        // The button that took the press still gets the release after the pointer has left it, so
        // it can end its pressed state, but no click follows.
        Assert.Equal(["b enter", "b down", "b exit", "b up"], _log);
    }

    /// <summary>
    /// Hover, press and release are all queued for one frame and must still be handled in order.
    /// Unlike a finger, the mouse raises no exit on release, only when it moves away.
    /// </summary>
    [Fact]
    public void TheMouseKeepsHoveringThroughAClick()
    {
        var canvas = NewCanvas();
        var b = Logged(canvas.RectTransform, "b", Vector2.Zero);
        Step();
        var at = PixelOf(b.RectTransform);
        Input.Hover(at);
        // Written as raw events because they must carry the mouse flag, which keeps the pointer
        // hovering after the release.
        Input.Add(new InputEvent(InputEventKind.FingerDown, 0, -1, at, IsMouse: true));
        Input.Add(new InputEvent(InputEventKind.FingerUp, 0, -1, at, IsMouse: true));
        Step();
        Assert.Equal(["b enter", "b down", "b up", "b click"], _log);
        Assert.True(b.IsHovered);
        Assert.True(UIInput.IsMouseOverInterface);
        Input.Hover(new Vector2(2, 2));
        Step();
        Assert.Equal("b exit", _log.Last());
    }

    /// <summary>
    /// The hold time is 0.5 s: after 0.4 s nothing may be reported. The next 30 steps bring it to
    /// about 1 s, well past the limit, and there must still be one report only. Holding does not
    /// cancel the click on release.
    /// </summary>
    [Fact]
    public void APressHeldLongEnoughIsReportedOnce()
    {
        var canvas = NewCanvas();
        var b = Logged(canvas.RectTransform, "b", Vector2.Zero);
        b.HoldDuration = 0.5f;
        Step();
        Input.Down(1, PixelOf(b.RectTransform));
        Step();
        Host.Step(20, 0.02f); // 0.4 s
        Assert.DoesNotContain("b held", _log);
        Host.Step(30, 0.02f);
        Input.Up(1, PixelOf(b.RectTransform));
        Step();
        Assert.Single(_log, e => e == "b held");
        Assert.Contains("b click", _log);
    }

    /// <summary>
    /// Each finger id keeps its own pressed control, so lifting finger 2 clicks the right button
    /// and leaves the left one pressed by finger 1.
    /// </summary>
    [Fact]
    public void TwoFingersPressTwoControlsAtOnce()
    {
        var canvas = NewCanvas();
        var left = Logged(canvas.RectTransform, "left", new Vector2(-300, 0));
        var right = Logged(canvas.RectTransform, "right", new Vector2(300, 0));
        Step();
        Input.Down(1, PixelOf(left.RectTransform)).Down(2, PixelOf(right.RectTransform));
        Step();
        Assert.True(left.IsPressed && right.IsPressed);
        Input.Up(2, PixelOf(right.RectTransform));
        Step();
        Assert.True(left.IsPressed);
        Assert.Equal(["right click"], _log.Where(e => e.EndsWith("click")));
    }

    /// <summary>
    /// Tab visits the button, the toggle and the slider in the order they were added to the canvas.
    /// Each must be focused before its key is pressed, because keys go to the focused control.
    /// </summary>
    [Fact]
    public void TabMovesTheFocusAndReturnAndSpaceActivateIt()
    {
        var canvas = NewCanvas();
        var first = Logged(canvas.RectTransform, "first", new Vector2(0, 100));
        var toggle = Widgets.Toggle(canvas.RectTransform, "t");
        var slider = Widgets.Slider(canvas.RectTransform, 200, 0, 10, 5);
        slider.WholeNumbers = true;
        Step();
        Press(Key.Tab);
        Assert.Same(first, UIInput.Focused);
        Press(Key.Return);
        Assert.Equal("first click", _log.Last());
        Press(Key.Tab);
        Press(Key.Space);
        Assert.True(toggle.IsOn);
        Press(Key.Tab);
        Press(Key.Right);
        Press(Key.Right);
        // With whole numbers each Right adds 1: 5, 6, 7.
        Assert.Equal(7, slider.Value);
        Chord(Key.LeftShift, Key.Tab);
        Assert.Same(toggle, UIInput.Focused);
        Press(Key.Escape);
        Assert.Null(UIInput.Focused);
    }

    /// <summary>
    /// A tap focuses a without highlighting it. Two Tabs then go to b and, as there are only two
    /// controls, wrap round to a, which now shows the highlight because the keyboard brought the
    /// focus there.
    /// </summary>
    [Fact]
    public void ATappedControlTakesTheFocusQuietlyAndATabbedOneShowsIt()
    {
        var canvas = NewCanvas();
        var a = Logged(canvas.RectTransform, "a", new Vector2(0, 150));
        Logged(canvas.RectTransform, "b", new Vector2(0, -150));
        Step();
        Tap(a.RectTransform);
        Assert.Same(a, UIInput.Focused);
        Assert.Equal(SelectionState.Normal, a.State);
        Press(Key.Tab);
        Press(Key.Tab);
        Assert.Same(a, UIInput.Focused);
        Assert.Equal(SelectionState.Highlighted, a.State);
    }

    [Fact]
    public void TheInterfaceScaleMultipliesEveryCanvas()
    {
        var canvas = NewCanvas();
        canvas.ScaleFactor = 2;
        var scales = new List<float>();
        // The event is static, so the handler has to be removed again below. Removal works
        // although each mention of scales.Add makes a new delegate, because delegates compare by
        // target and method.
        Canvas.InterfaceScaleChanged += scales.Add;
        Canvas.InterfaceScale = 0.5f;
        Canvas.InterfaceScale = 0.5f;
        Canvas.InterfaceScaleChanged -= scales.Add;
        // Setting the same scale a second time raises nothing.
        Assert.Equal([0.5f], scales);
        // The canvas's own factor and the interface scale multiply: 2 × 0.5 = 1, so the canvas is
        // as large in units as the screen is in pixels.
        Assert.Equal(1f, canvas.EffectiveScale);
        Assert.Equal(new Vector2(Width, Height), canvas.Size);
    }

    [Fact]
    public void RadioButtonsKeepOneSelectionAndTabsShowOnePage()
    {
        var canvas = NewCanvas();
        var tabs = Widgets.Tabs(canvas.RectTransform, ["a", "b", "c"], new Vector2(600, 200), out var pages);
        var changes = new List<int>();
        tabs.SelectionChanged += changes.Add;
        Step();
        Tap(tabs.Buttons[2].RectTransform);
        Tap(tabs.Buttons[2].RectTransform);
        // Tapping the tab that is already selected keeps it selected and reports no second change.
        Assert.Equal([2], changes);
        Assert.Equal([false, false, true], pages.Select(p => p.GameObject.ActiveSelf));
        Assert.Equal([false, false, true], tabs.Buttons.Select(b => b.IsSelected));
        // With a tab focused, Left moves the selection itself, from 2 to 1, and the page follows
        // without Return or Space.
        UIInput.SetFocus(tabs.Buttons[2]);
        Press(Key.Left);
        Assert.Equal(1, tabs.SelectionIndex);
        Assert.True(pages[1].GameObject.ActiveSelf);
    }
}
