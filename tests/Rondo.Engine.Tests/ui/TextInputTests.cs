/*
 * Edits a single text field through keys, typed text and taps, and reads back its text, caret,
 * selection and scroll. xUnit builds a new instance for each test, so the constructor gives each
 * one its own field and its own list of EndEdit texts. Typing needs the field to be focused first,
 * and each helper runs a frame so that its input is delivered.
 */
using Rondo.Engine.Input;
using Rondo.Engine.UI;

namespace Rondo.Engine.Tests.UI;

public class TextInputTests : UIFixture
{
    private readonly TextInput _input;
    private readonly List<string> _ends = [];

    public TextInputTests()
    {
        var canvas = NewCanvas();
        _input = Widgets.TextInput(canvas.RectTransform, "hint", 400);
        _input.EndEdit += _ends.Add;
        // The layout has to settle before a tap can work out which pixel the field is at.
        Step();
    }

    /// <summary>
    /// The tap lands in the middle of the field and may put the caret anywhere in existing text, so
    /// tests that need a known place press Home or End afterwards.
    /// </summary>
    private void Focus()
    {
        Tap(_input.RectTransform);
        Assert.True(_input.IsEditing);
    }

    private void Type(string text)
    {
        Input.Type(text);
        Step();
    }

    [Fact]
    public void CaretKeysEditByCharacterAndByWordAndSkipWholeSurrogatePairs()
    {
        Focus();
        Type("one two 🎵x");
        Press(Key.Left);
        Press(Key.Backspace); // removes the whole emoji
        Assert.Equal("one two x", _input.Text);
        // The caret stands before the x, so the word delete takes "two " with its space and leaves
        // the x.
        Chord(Key.LeftControl, Key.Backspace);
        Assert.Equal("one x", _input.Text);
        Press(Key.Home);
        Press(Key.Delete);
        Assert.Equal("ne x", _input.Text);
        Press(Key.End);
        Type("!");
        Assert.Equal("ne x!", _input.Text);
        Assert.Equal(5, _input.CaretPosition);
    }

    [Fact]
    public void SelectionCopyCutAndPasteGoThroughTheClipboard()
    {
        Focus();
        Type("hello world");
        for (var i = 0; i < 5; i++) Chord(Key.LeftShift, Key.Left);
        Assert.Equal("world", _input.SelectedText);
        Chord(Key.LeftControl, Key.C);
        Assert.Equal("world", Clipboard.Text);
        Chord(Key.LeftControl, Key.X);
        Assert.Equal("hello ", _input.Text);
        Press(Key.Home);
        Chord(Key.LeftControl, Key.V);
        Assert.Equal("worldhello ", _input.Text);
        Chord(Key.LeftControl, Key.A);
        Type("夜");
        Assert.Equal("夜", _input.Text);
        // Line breaks and tabs are dropped when pasted into the field, not turned into spaces.
        Clipboard.Text = "line one\nline two\t!";
        Chord(Key.LeftControl, Key.A);
        Chord(Key.LeftControl, Key.V);
        Assert.Equal("line oneline two!", _input.Text);
    }

    /// <summary>
    /// An integer keeps its leading minus but loses the later minus and the point; a decimal keeps
    /// only its first point; standard text loses control characters.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Integer, "-12a3-4.5", "-12345")]
    [InlineData(ContentType.Decimal, "-1.2.3x", "-1.23")]
    [InlineData(ContentType.Standard, "a\u0007b", "ab")]
    public void TheContentTypeFiltersWhatIsTyped(ContentType type, string typed, string expected)
    {
        _input.ContentType = type;
        Focus();
        Type(typed);
        Assert.Equal(expected, _input.Text);
    }

    [Fact]
    public void TheCharacterLimitHoldsForTypingAndPasting()
    {
        _input.CharacterLimit = 4;
        Focus();
        Type("abc");
        // Three of the four places are taken, so only the first pasted character fits.
        Clipboard.Text = "xyz";
        Chord(Key.LeftControl, Key.V);
        Assert.Equal("abcx", _input.Text);
        Type("🎵"); // a pair does not fit into no room, nor half of it
        Assert.Equal("abcx", _input.Text);
    }

    [Fact]
    public void EditingEndsWithReturnWithFocusElsewhereAndEscapeRestoresTheText()
    {
        _input.SetTextWithoutNotify("0.25s");
        Focus();
        Type("x");
        Press(Key.Return);
        Assert.False(_input.IsEditing);
        Focus();
        Press(Key.End);
        Type("yz");
        Press(Key.Escape);
        // Escape has gone back to the text this edit began with, which is the one Return
        // committed, x included.
        var before = _input.Text;
        Focus();
        Type("w");
        Tap(new System.Numerics.Vector2(3, 3)); // a press on nothing takes the focus away
        // Return, Escape and the tap elsewhere each end one edit with one event, and Escape
        // reports the restored text.
        Assert.Equal(3, _ends.Count);
        Assert.Equal(before, _ends[1]);
        Assert.Equal(_input.Text, _ends[2]);
        Assert.DoesNotContain("yz", before);
    }

    [Fact]
    public void ATextLongerThanTheFieldScrollsToKeepTheCaretInSight()
    {
        Focus();
        Type(new string('m', 80));
        var area = _input.TextArea!;
        var caret = _input.Caret!.RectTransform;
        Step();
        // Scrolling moves the label, not the area, so a negative X means the start of the text is
        // out of sight on the left.
        Assert.True(_input.TextLabel!.RectTransform.AnchoredPosition.X < -100, "the text moved left");
        var (_, caretMax) = caret.PixelBounds();
        var (areaMin, areaMax) = area.PixelBounds();
        Assert.InRange(caretMax.X, areaMin.X, areaMax.X + 1);
        Press(Key.Home);
        Assert.Equal(0, _input.TextLabel.RectTransform.AnchoredPosition.X);
        Assert.InRange(caret.PixelBounds().Min.X, areaMin.X - 2, areaMin.X + 2);
    }

    [Fact]
    public void APressPlacesTheCaretAndADoublePressSelectsEverything()
    {
        _input.SetTextWithoutNotify("abcdef");
        Step();
        var label = _input.TextLabel!;
        var start = PixelOf(label.RectTransform, 0f);
        Tap(start + new System.Numerics.Vector2(1, 0));
        Assert.Equal(0, _input.CaretPosition);
        Assert.Equal("", _input.SelectedText);
        // The second tap comes one frame later at the same pixel, close enough to count as a
        // double press.
        Tap(start + new System.Numerics.Vector2(1, 0));
        Assert.Equal("abcdef", _input.SelectedText);
    }
}
