/*
 * Checks scrolling by wheel, drag, code, scrollbar, keyboard and focus on one vertical list. The
 * constructor builds the same view for each test, and most results are read through Y, the
 * content's offset. Y is 0 at the top and 690 at the bottom, whereas the normalised position runs
 * the other way, from 1 to 0.
 */
using System.Numerics;
using Rondo.Engine.Input;
using Rondo.Engine.UI;

namespace Rondo.Engine.Tests.UI;

public class ScrollViewTests : UIFixture
{
    private readonly ScrollView _view;

    // A 300-unit-high viewport over 20 items of 40 with a gap of 10: content 990 high, 690 of travel.
    public ScrollViewTests()
    {
        var canvas = NewCanvas();
        // Of the 312 units, 300 are left for the viewport. The content is 20 × 40 plus 19 gaps of
        // 10, which makes 990.
        _view = Widgets.ScrollView(canvas.RectTransform, new Vector2(400, 312), spacing: 10);
        for (var i = 0; i < 20; i++) Widgets.Button(_view.Content!, "item " + i, new Vector2(300, 40));
        Step(2);
    }

    private float Y => _view.Content!.AnchoredPosition.Y;

    /// <summary>
    /// Wheel steps far beyond either end stop exactly there in the same frame; only a drag may pull
    /// the content past an end.
    /// </summary>
    [Fact]
    public void TheWheelMovesByItsSensitivityAndStopsAtTheEnds()
    {
        Input.Scroll(PixelOf(_view.RectTransform), new Vector2(0, -1));
        Step();
        Assert.Equal(_view.ScrollSensitivity, Y, 0.01f);
        Input.Scroll(PixelOf(_view.RectTransform), new Vector2(0, -100));
        Step();
        Assert.Equal(690, Y, 0.01f);
        Assert.Equal(0, _view.VerticalNormalizedPosition, 0.001f);
        Input.Scroll(PixelOf(_view.RectTransform), new Vector2(0, 100));
        Step();
        Assert.Equal(0, Y, 0.01f);
    }

    /// <summary>
    /// Four moves of 20 pixels, one per frame, give the view a speed to keep on release. It must
    /// travel on, slow down, come to a velocity of exactly 0 and stay within the 690 of travel.
    /// </summary>
    [Fact]
    public void AReleasedDragCoastsAndSlowsDown()
    {
        var from = PixelOf(_view.RectTransform);
        Input.Down(1, from);
        Step();
        for (var i = 1; i <= 4; i++)
        {
            Input.Move(1, from + new Vector2(0, 20 * i));
            Step();
        }
        Input.Up(1, from + new Vector2(0, 80));
        Step();
        var released = Y;
        var speed = _view.Velocity.Y;
        Assert.True(speed > 500, $"speed {speed}");
        Step(10);
        Assert.True(Y > released + 20);
        Assert.True(_view.Velocity.Y < speed);
        Step(300);
        Assert.Equal(0, _view.Velocity.Y);
        Assert.InRange(Y, released, 690);
    }

    [Fact]
    public void PulledPastTheTopItSpringsBack()
    {
        var from = PixelOf(_view.RectTransform);
        // The finger is kept down so that the overshoot can be measured before the release lets
        // the content return.
        Drag(from, from - new Vector2(0, 200), steps: 4, release: false);
        Assert.True(Y < 0 && Y > -200, $"pulled to {Y}"); // follows with resistance
        Input.Up(1, from - new Vector2(0, 200));
        Step(60);
        Assert.Equal(0, Y, 0.5f);
    }

    /// <summary>
    /// The offset is (1 − normalised) × 690, so 0.5 gives 345. It applies as soon as it is set,
    /// without a step.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 690f)]
    [InlineData(0.5f, 345f)]
    public void TheNormalisedPositionMapsToTheContent(float normalized, float y)
    {
        _view.VerticalNormalizedPosition = normalized;
        Assert.Equal(y, Y, 0.01f);
        Assert.Equal(normalized, _view.VerticalNormalizedPosition, 0.001f);
    }

    [Fact]
    public void TheScrollbarFollowsAndSteers()
    {
        var bar = _view.VerticalScrollbar!;
        Assert.Equal(300f / 990f, bar.Size, 0.01f);
        Assert.Equal(1, bar.Value, 0.001f);
        // Tapping the track near its bottom, at 2% of its height, moves the view all the way to
        // the end.
        Tap(PixelOf(bar.RectTransform, 0.5f, 0.02f));
        Assert.Equal(0, bar.Value, 0.001f);
        Assert.Equal(690, Y, 0.5f);
        Press(Key.Home); // with the mouse nowhere and nothing focused, page keys find no view
        // Hovering tells the view that Home is meant for it.
        Input.Hover(PixelOf(_view.RectTransform));
        Step();
        Press(Key.Home);
        Assert.Equal(0, Y, 0.5f);
    }

    /// <summary>
    /// Item 12 lies 600 to 640 below the content's top, outside the first 300 shown. The view
    /// scrolls only as far as needed, 640 − 300 = 340, so the item's lower edge meets the
    /// viewport's.
    /// </summary>
    [Fact]
    public void FocusingAnItemBelowTheViewScrollsItIntoSight()
    {
        var item = _view.Content!.Transform.Children[12].GameObject.GetComponent<Button>()!;
        UIInput.SetFocus(item);
        Step();
        var (min, _) = item.RectTransform.PixelBounds();
        var (viewMin, _) = _view.Viewport.PixelBounds();
        Assert.Equal(viewMin.Y, min.Y, 0.5f);
    }
}
