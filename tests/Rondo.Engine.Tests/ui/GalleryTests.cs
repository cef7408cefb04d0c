/*
 * Runs the gallery as a registered scene without drawing and checks that scripted input changes
 * widget values, labels and events. The constructor selects English, starts the scene and finds
 * the gallery component in it; each test then acts through the fixture's input helpers and reads
 * the widgets directly. Expected texts depend on the locale, which is static, so it is reset both
 * before and after a test. xUnit builds a new instance per test, so each one starts from the
 * gallery's initial values, such as a slider at 40.
 */
using System.Numerics;
using Rondo.Engine.Input;
using Rondo.Engine.Localisation;
using Rondo.Engine.UI;

namespace Rondo.Engine.Tests.UI;

/// <summary>The widget gallery driven by scripted input, headless: what a player does reaches the widgets.</summary>
public class GalleryTests : UIFixture
{
    private readonly WidgetGallery _gallery;

    /// <summary>
    /// The locale is reset first because another test may have left a different one selected. The
    /// gallery can be looked up only once the scene has started.
    /// </summary>
    public GalleryTests()
    {
        Localization.Reset();
        Localization.SelectLocale(Localization.English);
        WidgetGallery.Register();
        Host.Start(WidgetGallery.SceneName);
        Step(2);
        _gallery = SceneGallery();
    }

    public override void Dispose()
    {
        base.Dispose();
        Localization.Reset();
    }

    /// <summary>
    /// Roots without the component give null and are filtered out. Single then throws if the scene
    /// holds no gallery or more than one, so a bad setup fails here and not in a later assertion.
    /// </summary>
    private static WidgetGallery SceneGallery()
    {
        var roots = new List<GameObject>();
        Rondo.Engine.Scenes.SceneManager.ActiveScene.GetRootGameObjects(roots);
        return roots.Select(r => r.GetComponent<WidgetGallery>()).Single(g => g is not null)!;
    }

    /// <summary>
    /// Three presses follow the first tap's pattern in different ways: the tap counts 1, the slow
    /// press makes it 2, and the press released at (5, 5) leaves it at 2.
    /// </summary>
    [Fact]
    public void AClickFiresOnceAndIsCounted()
    {
        Tap(_gallery.ClickButton.RectTransform);
        Assert.Equal(1, _gallery.Clicks);
        Assert.Equal("Clicks: 1", _gallery.ClickCountLabel.Text);
        // Down in one frame, up in a later one: still one click; a release elsewhere is none.
        var at = PixelOf(_gallery.ClickButton.RectTransform);
        Input.Down(1, at);
        Step(3);
        Input.Up(1, at);
        Step();
        Input.Down(1, at);
        Step();
        Input.Move(1, new Vector2(5, 5)).Up(1, new Vector2(5, 5));
        Step();
        Assert.Equal(2, _gallery.Clicks);
    }

    [Fact]
    public void DraggingTheSliderChangesItsValueAndTheProgressBar()
    {
        var slider = _gallery.Slider;
        Assert.Equal(40, slider.Value);
        // The drag ends at 90% of the slider's width, which is 90 on its scale. The value is
        // compared within 0.5 because it comes from a pointer position.
        Drag(PixelOf(slider.HandleRect!), PixelOf(slider.RectTransform, 0.9f), steps: 5);
        Assert.Equal(90, slider.Value, 0.5f);
        Assert.Equal("90%", _gallery.SliderValueLabel.Text);
        Assert.Equal(0.9f, _gallery.Progress.Value, 0.01f);
    }

    /// <summary>
    /// Switching the toggle off must both dim the row and make it ignore input. The slider
    /// therefore stays at 40 after the first drag and reaches 90 only once the toggle is on again.
    /// </summary>
    [Fact]
    public void TheToggleLocksTheVolumeRowThroughItsCanvasGroup()
    {
        Tap(_gallery.Toggle.RectTransform);
        Assert.False(_gallery.Toggle.IsOn);
        // The group's alpha fades over several frames, so it is read after the fade has had time
        // to finish.
        Step(20);
        Assert.Equal(0.35f, _gallery.VolumeGroup.Alpha, 0.01f);
        Drag(PixelOf(_gallery.Slider.HandleRect!), PixelOf(_gallery.Slider.RectTransform, 0.9f));
        Assert.Equal(40, _gallery.Slider.Value);
        Assert.Equal(SelectionState.Disabled, _gallery.Slider.State);
        // The toggle lies outside the group it controls, so the keyboard can still reach it and
        // unlock the row.
        UIInput.SetFocus(_gallery.Toggle);
        Press(Key.Space);
        Assert.True(_gallery.Toggle.IsOn);
        Drag(PixelOf(_gallery.Slider.HandleRect!), PixelOf(_gallery.Slider.RectTransform, 0.9f));
        Assert.Equal(90, _gallery.Slider.Value, 0.5f);
    }

    [Fact]
    public void TheRangeSliderKeepsItsHandlesOrdered()
    {
        var range = _gallery.Range;
        // The low handle dragged far past the high one stops at it.
        Drag(PixelOf(range.LowHandle!), PixelOf(range.RectTransform, 0.95f));
        // The high handle stands at 45, so the low one is held there although the pointer went on
        // to 95% of the width.
        Assert.Equal(45, range.LowValue, 0.01f);
        Assert.Equal(45, range.HighValue, 0.01f);
        // Where they meet, a drag to the left takes the low handle and leaves the high one.
        Drag(PixelOf(range.HighHandle!), PixelOf(range.RectTransform, 0.25f));
        // A quarter of the width is 15. The drag began on the high handle's position, yet it is
        // the low value that moves from 45 to 15.
        Assert.True(range.LowValue <= range.HighValue);
        Assert.Equal(15, range.LowValue, 0.5f);
        Assert.Equal(45, range.HighValue, 0.01f);
        Assert.Equal("15.0 s to 45.0 s", _gallery.RangeValueLabel.Text);
    }

    /// <summary>
    /// Text arrives in two batches that must be appended in order. The note symbol is a surrogate
    /// pair in UTF-16, so it also checks that a character made of two chars survives. Return ends
    /// the edit and reports the finished text once.
    /// </summary>
    [Fact]
    public void TypedTextReachesTheInputIncludingOtherScripts()
    {
        Tap(_gallery.Input.RectTransform);
        Assert.True(_gallery.Input.IsEditing);
        Input.Type("Héllo ");
        Step();
        Input.Type("朝を待つ街 🎵");
        Step();
        Assert.Equal("Héllo 朝を待つ街 🎵", _gallery.Input.Text);
        Assert.Equal("Typed: Héllo 朝を待つ街 🎵", _gallery.InputEchoLabel.Text);
        Press(Key.Return);
        Assert.False(_gallery.Input.IsEditing);
        Assert.Equal(["Héllo 朝を待つ街 🎵"], _gallery.FinishedEdits);
    }

    [Fact]
    public void TheScrollViewScrollsByWheelAndByADragThatStartsOnAnItem()
    {
        var list = _gallery.List;
        Assert.Equal(1, list.VerticalNormalizedPosition, 0.001f);
        Input.Scroll(PixelOf(list.RectTransform), new Vector2(0, -2));
        Step();
        // Two wheel notches move the content 96 units, 48 for each; a positive Y means the content
        // has moved up.
        Assert.Equal(96, list.Content!.AnchoredPosition.Y, 0.01f);

        var item = list.Content.Transform.Children[3].GameObject.GetComponent<Button>()!;
        var clicked = 0;
        item.Clicked += () => clicked++;
        var from = PixelOf(item.RectTransform);
        // The drag begins on a button, so the scroll view has to take the press over and the
        // button must not click. From 96, a 150-pixel drag can reach about 246; the check for more
        // than 200 leaves room for movement spent before the drag is recognised.
        Drag(from, from + new Vector2(0, 150), steps: 5);
        Assert.Equal(0, clicked);
        Assert.True(list.Content.AnchoredPosition.Y > 200, $"content at {list.Content.AnchoredPosition.Y}");
        // Gives the coasting time to end, after which the position must lie within the content's
        // range and away from the top.
        Step(120);
        Assert.True(list.VerticalNormalizedPosition is < 1 and >= 0);
    }

    [Fact]
    public void SwitchingTheLocaleChangesTheTextsAtOnceAndAMissingKeyShowsEnglish()
    {
        // One click beforehand gives the count label a number, which shows that a text with an
        // argument is rebuilt with its current value when the locale changes.
        Tap(_gallery.ClickButton.RectTransform);
        var japanese = _gallery.Languages.Buttons[3];
        Tap(japanese.RectTransform);
        Assert.Equal(Localization.AvailableLocales[3], Localization.SelectedLocale);
        Assert.Equal("ウィジェット一覧", _gallery.Title.Text);
        Assert.Equal("クリック数：1", _gallery.ClickCountLabel.Text);
        Assert.Equal("押してね", Widgets.LabelOf(_gallery.ClickButton)!.Text);
        Assert.Equal("40%", _gallery.SliderValueLabel.Text);
        Assert.Equal("This line has no translation yet.", _gallery.FallbackLabel.Text);

        // Selecting the locale from code, not through the buttons, must move the language
        // selection as well.
        Localization.SelectLocale(0);
        Assert.Equal("Widget gallery", _gallery.Title.Text);
        Assert.Equal(0, _gallery.Languages.SelectionIndex);
    }
}
