/*
 * Drives sliders and range sliders on a headless canvas with scripted pointer and key input and
 * checks the values they settle on. Queued input reaches a widget only when a frame runs, so the
 * tests that point at a widget step once after building it, which settles the layout PixelOf
 * reads, and again after each input.
 */
using System.Numerics;
using Rondo.Engine.UI;

namespace Rondo.Engine.Tests.UI;

public class SliderTests : UIFixture
{
    [Theory]
    [InlineData(false, 0.25f, 2.5f)]
    [InlineData(true, 0.26f, 3f)]
    [InlineData(false, 0f, 0f)]
    [InlineData(false, 1f, 10f)]
    public void APressSetsTheValueUnderThePointer(bool whole, float at, float expected)
    {
        var canvas = NewCanvas();
        var slider = Widgets.Slider(canvas.RectTransform, 400, 0, 10, 5);
        slider.WholeNumbers = whole;
        // The slider starts at 5, which no case expects, so each press is a real change and must
        // be reported exactly once, release included.
        var seen = new List<float>();
        slider.ValueChanged += seen.Add;
        Step();
        Tap(PixelOf(slider.RectTransform, at));
        Assert.Equal(expected, slider.Value, 0.01f);
        Assert.Equal([expected], seen);
    }

    [Fact]
    public void GrabbingTheHandleOffCentreDoesNotMakeItJump()
    {
        var canvas = NewCanvas();
        var slider = Widgets.Slider(canvas.RectTransform, 400, 0, 100, 50);
        Step();
        // The pointer goes down 8 pixels right of the handle's centre, and that offset has to be
        // kept for the whole drag.
        var grab = PixelOf(slider.HandleRect!) + new Vector2(8, 0);
        Input.Down(1, grab);
        Step();
        Assert.Equal(50, slider.Value, 0.01f);
        // 40 of 400 pixels is 10 of 100, so 50 becomes 60; snapping the centre to the pointer
        // would give 62.
        Input.Move(1, grab + new Vector2(40, 0));
        Step();
        Assert.Equal(60, slider.Value, 0.01f);
        Input.Move(1, grab + new Vector2(900, 0)); // past the end: clamped
        Step();
        Assert.Equal(100, slider.Value);
    }

    [Theory]
    [InlineData(30f, 10f, 10f, 30f)]
    [InlineData(-5f, 70f, 0f, 60f)]
    [InlineData(20f, 20f, 20f, 20f)]
    public void RangeValuesSetFromCodeAreOrderedAndClamped(float low, float high, float expectedLow, float expectedHigh)
    {
        var canvas = NewCanvas();
        var range = Widgets.RangeSlider(canvas.RectTransform, 400, 0, 60, 0, 60);
        range.SetValues(low, high);
        Assert.Equal((expectedLow, expectedHigh), (range.LowValue, range.HighValue));
        range.LowValue = 59;
        Assert.True(range.LowValue <= range.HighValue);
    }

    [Fact]
    public void APressMovesTheNearerRangeHandleAndTheKeysMoveTheActiveOne()
    {
        var canvas = NewCanvas();
        var range = Widgets.RangeSlider(canvas.RectTransform, 400, 0, 100, 20, 80);
        range.WholeNumbers = true;
        Step();
        // 70 is 10 away from the high handle and 50 from the low one, so the high one moves.
        Tap(PixelOf(range.RectTransform, 0.7f));
        Assert.Equal((20f, 70f), (range.LowValue, range.HighValue));
        Tap(PixelOf(range.RectTransform, 0.3f));
        Assert.Equal((30f, 70f), (range.LowValue, range.HighValue));
        UIInput.SetFocus(range);
        Press(Rondo.Engine.Input.Key.Right);
        Assert.Equal(31f, range.LowValue);
        // Up hands the keys to the high handle, so Left takes 70 to 69.
        Press(Rondo.Engine.Input.Key.Up);
        Press(Rondo.Engine.Input.Key.Left);
        Assert.Equal(69f, range.HighValue);
    }
}
