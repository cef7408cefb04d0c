/*
 * Checks a group of radio buttons built from a list of strings: replacing its options, selecting
 * in code and selecting by a click. Each test builds a fresh group on the fixture's canvas, fills
 * it with SetOptions, and runs a frame with Step before it looks at destroyed buttons or at places
 * on the screen.
 */
using System.Numerics;
using Rondo.Engine.UI;
using Rondo.Game.Hub.Widgets.Lists;

namespace Rondo.Game.Tests.Hub.Widgets;

public sealed class RadioButtonGroupViewTests : ListFixture
{
    /// <summary>
    /// Sets the button factory before the view is handed out, so that the first SetOptions can
    /// already build its buttons.
    /// </summary>
    private RadioButtonGroupView<string> NewGroup()
    {
        var row = Rondo.Engine.UI.Widgets.Element(Canvas.RectTransform, "Sortings", new Vector2(900, 48));
        row.GameObject.AddComponent<HorizontalLayoutGroup>().Spacing = 8;
        var view = row.GameObject.AddComponent<RadioButtonGroupView<string>>();
        view.buttonFactory = static (parent, option, _) => Rondo.Engine.UI.Widgets.RadioButton(parent, option);
        return view;
    }

    [Fact]
    public void NewOptionsReplaceTheOldButtonsAndEachKnowsItsIndex()
    {
        var view = NewGroup();
        view.SetOptions(["Title", "Artist", "Level"]);
        // Copied, because the checks need the old button objects after the group holds new ones.
        var old = view.Buttons.ToArray();
        view.SetOptions(["Added", "Title", "Artist", "Level"]);
        Step();
        Assert.All(old, b => Assert.True(b.IsDestroyed));
        Assert.Equal(["Added", "Title", "Artist", "Level"], view.Items);
        Assert.Equal(4, view.Buttons.Count);
        Assert.Equal(4, view.RectTransform.Transform.ChildCount);
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(i, view.Buttons[i].Index);
            Assert.Same(view.Buttons[0].Group, view.Buttons[i].Group);
        }
        Assert.Equal(-1, view.SelectionIndex);
    }

    [Fact]
    public void SelectingRedrawsTheButtonsAndTellsListenersOnce()
    {
        var view = NewGroup();
        view.SetOptions(["Title", "Artist", "Level"]);
        var changes = new List<int>();
        view.SelectionChanged += changes.Add;
        view.Select(2);
        // The repeated selection must raise no second event: the list at the end holds one 2, then
        // the 0 from the click.
        view.Select(2);
        Assert.Equal(2, view.SelectionIndex);
        Assert.Equal([false, false, true], view.Buttons.Select(b => b.IsSelected));
        Assert.True(view.Buttons[2].Indicator!.ActiveSelf);
        Assert.False(view.Buttons[0].Indicator!.ActiveSelf);

        // A click on a button selects it as well.
        Step();
        var (min, max) = view.Buttons[0].RectTransform.Rect;
        // The host takes pixels, so the middle of the button's own rectangle is carried to the
        // screen first.
        var pixel = Vector2.Transform((min + max) / 2, view.Buttons[0].RectTransform.LocalToPixels);
        Host.Input.Down(1, pixel).Up(1, pixel);
        Step();
        Assert.Equal(0, view.SelectionIndex);
        Assert.Equal([2, 0], changes);
    }
}
