/*
 * Checks the geometry of rectangles: anchors, pivots and offsets against a parent, the canvas
 * scale, and the row and column layout groups. Each test builds a small tree on a new canvas,
 * usually steps a frame so that positions are worked out, and compares the result with numbers
 * computed by hand. Positions are relative to the parent's pivot with y pointing up, so a column's
 * children get falling y values.
 */
using System.Numerics;
using Rondo.Engine.UI;

namespace Rondo.Engine.Tests.UI;

public class LayoutTests : UIFixture
{
    // Parent 400×200 with its pivot at the bottom-left (the canvas). Expected corners are in the parent's space.
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 150, 75, 250, 125)]     // centred point anchor
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10, -20, 100, 50, 10, 130, 110, 180)]             // top-left, pivot top-left
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -10, 10, 80, 40, 310, 10, 390, 50)]               // bottom-right
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0, 0, -20, -40, 10, 20, 390, 180)]            // stretched, inset by size delta
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0f, 0, 5, 0, 30, 0, 105, 400, 135)]             // horizontal stretch, pivot bottom
    public void AnchorsPivotAndOffsetsPlaceTheRectangle(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float x, float y, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        // The pivot lands at the anchor point plus the position. In the top-left case the anchor
        // is (0, 200), so the pivot is at (10, 180) and a 100×50 size spans (10, 130) to (110,
        // 180). With stretched anchors the size delta is added to the anchored span: 400 − 20 =
        // 380 wide and 200 − 40 = 160 high.
        var canvas = NewCanvas();
        var parent = Widgets.Element(canvas.RectTransform, "parent", new Vector2(400, 200));
        parent.Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 200));
        var child = Widgets.Element(parent, "child");
        child.AnchorMin = new Vector2(aminX, aminY);
        child.AnchorMax = new Vector2(amaxX, amaxY);
        child.Pivot = new Vector2(px, py);
        child.AnchoredPosition = new Vector2(x, y);
        child.SizeDelta = new Vector2(w, h);
        Step();
        var (min, max) = child.Rect;
        // Rect is measured from the element's own pivot, so the pivot's local position is added to
        // bring the corners into the parent's space.
        var origin = new Vector2(child.Transform.LocalPosition.X, child.Transform.LocalPosition.Y);
        Assert.Equal(new Vector2(minX, minY), origin + min);
        Assert.Equal(new Vector2(maxX, maxY), origin + max);
    }

    [Fact]
    public void OffsetsRoundTripThroughTheSizeDelta()
    {
        var canvas = NewCanvas();
        var r = Widgets.Element(canvas.RectTransform, "r");
        // The insets run left, bottom, right, top. The right and top ones come back negative in
        // OffsetMax because offsets are measured from the anchors towards positive x and y. No
        // frame is stepped: these values are available at once.
        r.Stretch(10, 20, 30, 40);
        Assert.Equal(new Vector2(10, 20), r.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), r.OffsetMax);
        Assert.Equal(canvas.Size - new Vector2(40, 60), r.Size);
    }

    [Fact]
    public void TheCanvasFollowsTheScaleFactor()
    {
        var canvas = NewCanvas();
        canvas.ScaleFactor = 2;
        var r = Widgets.Element(canvas.RectTransform, "r");
        // The first argument serves as both anchor and pivot, so the element sits in the top-right
        // corner. At scale 2 its 100×50 units cover 200×100 pixels.
        r.Place(new Vector2(1, 1), Vector2.Zero, new Vector2(100, 50));
        Step();
        Assert.Equal(new Vector2(640, 360), canvas.Size);
        var (min, max) = r.PixelBounds();
        Assert.Equal(new Vector2(Width - 200, Height - 100), min);
        Assert.Equal(new Vector2(Width, Height), max);
    }

    /// <summary>
    /// Running down the column: a takes 130 to 90, a gap of 5 follows, b takes 85 to 25, and after
    /// another gap c starts at 20. The inactive child must add neither height nor spacing. With no
    /// bottom padding, c grows from its own 10 to 170 and ends at the column's bottom, −150.
    /// </summary>
    [Fact]
    public void AVerticalGroupStacksFromTheTopWithPaddingSpacingAndFlexibleRoom()
    {
        var canvas = NewCanvas();
        var column = Widgets.Element(canvas.RectTransform, "column", new Vector2(200, 300));
        var layout = column.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new Padding(10, 10, 20, 0);
        layout.Spacing = 5;
        layout.ExpandCrossSize = true;
        var a = Widgets.Element(column, "a", new Vector2(50, 40));
        var b = Widgets.Element(column, "b", new Vector2(50, 60));
        var skipped = Widgets.Element(column, "skipped", new Vector2(50, 60));
        skipped.GameObject.SetActive(false);
        var c = Widgets.Element(column, "c", new Vector2(50, 10));
        c.GameObject.AddComponent<LayoutElement>().FlexibleHeight = 1;
        Step();
        // Column top is at +150 (centred pivot); children run down from 150 − 20.
        Assert.Equal((130f, 90f), Edges(a));
        Assert.Equal((85f, 25f), Edges(b));
        Assert.Equal((20f, -150f), Edges(c)); // takes all the spare room down to the bottom
        // The cross size is expanded: 200 less 10 of padding on each side, in place of the child's
        // own 50.
        Assert.Equal(180, a.Width);
    }

    [Fact]
    public void AGroupThatFitsItsContentGrowsWithItAndRowsAlignTheirChildren()
    {
        var canvas = NewCanvas();
        var row = Widgets.Element(canvas.RectTransform, "row", new Vector2(0, 50));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10;
        layout.FitToContent = true;
        layout.ChildAlignment = new Vector2(0, 0.5f);
        var label = Widgets.Label(row, "Hello", 20);
        label.GameObject.AddComponent<LayoutElement>().PreferredWidth = 80;
        layout.ControlMainSize = true;
        Widgets.Element(row, "box", new Vector2(30, 20));
        Step();
        // The row began with no width and fits its content: the label's preferred 80, the spacing
        // of 10 and the box's 30.
        Assert.Equal(120, row.Width);
        var box = row.Transform.Children[1].GameObject.GetComponent<RectTransform>()!;
        Assert.Equal(0, box.Transform.LocalPosition.Y, 0.001f); // centred across the row
    }

    /// <summary>
    /// Gives a child's top and bottom in its parent's space, whatever its pivot: a pivot at y 110
    /// with a rect from −20 to 20 yields (130, 90).
    /// </summary>
    private static (float Top, float Bottom) Edges(RectTransform r)
    {
        var y = r.Transform.LocalPosition.Y;
        var (min, max) = r.Rect;
        return (y + max.Y, y + min.Y);
    }
}
