/*
 * Builds a demo screen in code and keeps its live texts up to date. Register ties Build to the
 * scene name; Build makes the canvas, adds this component to it and runs Fill, which creates the
 * widgets, subscribes to their events and finally pushes the starting values through the same
 * handlers. Most texts follow the locale through a LocalizedLabel, while the slider and range
 * values are written as plain text and so are rewritten in OnLocaleChanged. The component listens
 * to the static Localization until OnDestroy.
 */
using System.Numerics;
using Rondo.Engine.Graphics;
using Rondo.Engine.Localisation;
using Rondo.Engine.Scenes;
using Rondo.Engine.Text;

namespace Rondo.Engine.UI;

/// <summary>
/// A scene that shows every widget with localised texts: a language switch, a button that counts its clicks, a
/// toggle that fades and locks the slider below it through a canvas group, a slider and a range slider with their values, radio buttons, tabs, a text field that echoes what is
/// typed, a scroll view of items and a progress bar that follows the slider. Register it, then load
/// <see cref="SceneName"/>; the component's properties reach each widget.
/// </summary>
public sealed class WidgetGallery : Component
{
    public const string SceneName = "WidgetGallery";

    /// <summary>
    /// Build sets this one before it calls Fill, and Fill assigns the other widget properties. They
    /// are null until then, so code that adds the component without Build finds nothing in them.
    /// </summary>
    public Canvas Canvas { get; private set; } = null!;
    public RadioGroup Languages { get; private set; } = null!;
    public Label Title { get; private set; } = null!;
    public Button ClickButton { get; private set; } = null!;
    public Label ClickCountLabel { get; private set; } = null!;
    public Toggle Toggle { get; private set; } = null!;
    public Slider Slider { get; private set; } = null!;
    public CanvasGroup VolumeGroup { get; private set; } = null!;
    public Label SliderValueLabel { get; private set; } = null!;
    public RangeSlider Range { get; private set; } = null!;
    public Label RangeValueLabel { get; private set; } = null!;
    public RadioGroup Skins { get; private set; } = null!;
    public TabGroup Tabs { get; private set; } = null!;
    public TextInput Input { get; private set; } = null!;
    public Label InputEchoLabel { get; private set; } = null!;
    public ScrollView List { get; private set; } = null!;
    public ProgressBar Progress { get; private set; } = null!;
    public Label FallbackLabel { get; private set; } = null!;

    /// <summary>Times <see cref="ClickButton"/> was clicked.</summary>
    public int Clicks { get; private set; }

    /// <summary>Texts given by the text field's end-of-edit event, in order.</summary>
    public List<string> FinishedEdits { get; } = [];

    /// <summary>Registers the scene's builder under <see cref="SceneName"/>.</summary>
    public static void Register() => SceneManager.Register(SceneName, static _ => Build());

    /// <summary>Builds the gallery in the active scene.</summary>
    public static WidgetGallery Build()
    {
        // The component sits on the canvas's own object, so destroying that object also runs
        // OnDestroy and ends the locale subscription.
        var canvas = Widgets.Canvas("Gallery");
        var gallery = canvas.GameObject.AddComponent<WidgetGallery>();
        gallery.Canvas = canvas;
        gallery.Fill(canvas.RectTransform);
        return gallery;
    }

    /// <summary>
    /// Runs once, from Build. The handlers reach across widgets (the slider's also writes to the
    /// progress bar and the third tab page), so they must not run before the widgets they touch
    /// exist.
    /// </summary>
    private void Fill(RectTransform root)
    {
        var background = Widgets.Panel(root, "Background", UITheme.Primary50, 0);
        background.RectTransform.Stretch();

        Title = Widgets.Label(root, "", 34, UITheme.Primary900);
        // Anchors and pivot share the parent's top left corner, so the position is an offset from
        // it: 32 to the right and, y being negative, 20 down.
        Title.RectTransform.AnchorMin = new Vector2(0, 1);
        Title.RectTransform.AnchorMax = new Vector2(0, 1);
        Title.RectTransform.Pivot = new Vector2(0, 1);
        Title.RectTransform.SizeDelta = new Vector2(500, 50);
        Title.RectTransform.AnchoredPosition = new Vector2(32, -20);
        Widgets.Localize(Title, "GALLERY_TITLE");

        // One button for each available locale, in list order, so that a button's index is also
        // the locale index passed to SelectLocale.
        Languages = Widgets.RadioGroup(root, Localization.AvailableLocales.Select(l => l.NativeName).ToArray(), 124);
        var languages = Languages.RectTransform;
        // With the pivot at the top right the group grows to the left as locales are added, and
        // its right edge stays 24 from the border.
        languages.AnchorMin = languages.AnchorMax = languages.Pivot = new Vector2(1, 1);
        languages.AnchoredPosition = new Vector2(-24, -24);
        // Shows the current locale without raising SelectionChanged; nothing is being chosen here.
        Languages.SetSelectionWithoutNotify(IndexOf(Localization.SelectedLocale));
        Languages.SelectionChanged += static i => Localization.SelectLocale(i);
        // The event is static and would keep this component reachable after its scene is gone, so
        // OnDestroy has to undo this line.
        Localization.LocaleChanged += OnLocaleChanged;

        // The left column covers x from 32 to 552 and the right one from 600 to 1240, which leaves
        // a gap of 48 between them.
        var left = Column(root, new Vector2(32, -90), 520);
        var right = Column(root, new Vector2(600, -90), 640);

        var buttonRow = Row(left);
        ClickButton = Widgets.Button(buttonRow, "", new Vector2(200, UITheme.ControlHeight));
        Widgets.Localize(Widgets.LabelOf(ClickButton)!, "GALLERY_BUTTON");
        ClickCountLabel = Widgets.Label(buttonRow, "", size: new Vector2(280, UITheme.ControlHeight));
        // Attaches the LocalizedLabel that OnClicked later fetches and updates; without this call
        // that lookup would return null.
        Widgets.Localize(ClickCountLabel, "GALLERY_CLICKS", 0);
        ClickButton.Clicked += OnClicked;
        // Writes straight to the label and leaves the LocalizedLabel's key and count alone, so the
        // next click's Set brings the count back.
        ClickButton.Held += () => ClickCountLabel.Text = Localization.Get("GALLERY_HELD");

        Toggle = Widgets.Toggle(left, "", isOn: true, width: 480);
        Widgets.Localize(Widgets.LabelOf(Toggle)!, "GALLERY_TOGGLE");

        Caption(left, "GALLERY_SLIDER");
        var sliderRow = Row(left);
        // The toggle switches the volume row through a canvas group: faded and refusing input while off.
        VolumeGroup = sliderRow.GameObject.AddComponent<CanvasGroup>();
        // Runs on changes alone: the toggle is built as on without an event, which matches the
        // group's untouched state.
        Toggle.ValueChanged += on =>
        {
            // Input is switched at once while the fade takes its 0.15; the tween starts from the
            // current alpha, so toggling back halfway does not jump.
            VolumeGroup.Interactable = on;
            VolumeGroup.TweenAlpha(on ? 1f : 0.35f, 0.15f);
        };
        // The starting value 40 is set without an event and before the handler is attached, so the
        // value label stays empty until the call at the end of this method.
        Slider = Widgets.Slider(sliderRow, 360, 0, 100, 40);
        SliderValueLabel = Widgets.Label(sliderRow, "", size: new Vector2(120, UITheme.ControlHeight));
        Slider.ValueChanged += OnSliderChanged;

        Caption(left, "GALLERY_RANGE");
        var rangeRow = Row(left);
        Range = Widgets.RangeSlider(rangeRow, 300, 0, 60, 10, 45);
        RangeValueLabel = Widgets.Label(rangeRow, "", size: new Vector2(200, UITheme.ControlHeight));
        Range.ValueChanged += OnRangeChanged;

        Caption(left, "GALLERY_PROGRESS");
        // Starts at 0.4, the same as the slider's 40 out of 100.
        Progress = Widgets.ProgressBar(left, 480, 0.4f);

        Caption(left, "GALLERY_RADIO");
        Skins = Widgets.RadioGroup(left, ["", ""], 180);
        Widgets.Localize(Widgets.LabelOf(Skins.Buttons[0])!, "ENUMS_SKINTYPE_MODERN");
        Widgets.Localize(Widgets.LabelOf(Skins.Buttons[1])!, "ENUMS_SKINTYPE_CLASSIC");
        // Widgets.RadioGroup leaves its buttons unselected, so the first is chosen here.
        Skins.Select(0);

        FallbackLabel = Widgets.Label(left, "", 18, UITheme.Muted, size: new Vector2(480, 30));
        Widgets.Localize(FallbackLabel, "GALLERY_FALLBACK");

        Tabs = Widgets.Tabs(right, ["", "", ""], new Vector2(620, 150), out var pages);
        // These two arrays run parallel to the tab titles above; a further tab needs an entry in
        // each of the three.
        string[] tabKeys = ["GALLERY_TAB_FIRST", "GALLERY_TAB_SECOND", "GALLERY_TAB_THIRD"];
        string[] pageKeys = ["GALLERY_TAB_FIRST_PAGE", "GALLERY_TAB_SECOND_PAGE", "GALLERY_TAB_THIRD_PAGE"];
        for (var i = 0; i < pages.Length; i++)
        {
            Widgets.Localize(Widgets.LabelOf(Tabs.Buttons[i])!, tabKeys[i]);
            var text = Widgets.Label(pages[i], "");
            text.RectTransform.Stretch();
            text.Wrap = true;
            text.Vertical = VerticalAlignment.Top;
            // The same argument, equal to the slider's starting value, goes to the three pages;
            // OnSliderChanged later replaces it on the third.
            Widgets.Localize(text, pageKeys[i], 40f);
        }

        Caption(right, "GALLERY_INPUT");
        Input = Widgets.TextInput(right, "", 620);
        Widgets.Localize(Input.Placeholder!, "GALLERY_INPUT_PLACEHOLDER");
        InputEchoLabel = Widgets.Label(right, "", 20, UITheme.Muted, size: new Vector2(620, 30));
        // The empty argument stands for a field with nothing typed yet, and the call creates the
        // LocalizedLabel that OnTyped and OnEditFinished look up.
        Widgets.Localize(InputEchoLabel, "GALLERY_INPUT_ECHO", "");
        Input.ValueChanged += OnTyped;
        Input.EndEdit += OnEditFinished;

        Caption(right, "GALLERY_LIST");
        List = Widgets.ScrollView(right, new Vector2(620, 250));
        // Thirty items of height 40 with the default spacing of 6 need 30 * 40 + 29 * 6 = 1374,
        // far more than the view's 250, so there is something to scroll.
        for (var i = 1; i <= 30; i++)
        {
            var item = Widgets.Button(List.Content!, "", new Vector2(560, 40));
            Widgets.LabelOf(item)!.Horizontal = HorizontalAlignment.Left;
            Widgets.Localize(Widgets.LabelOf(item)!, "GALLERY_LIST_ITEM", i);
        }

        // Last on purpose: the handlers fill the value labels, the progress bar and the third
        // page, which exist by now.
        OnSliderChanged(Slider.Value);
        OnRangeChanged(Range.LowValue, Range.HighValue);
    }

    /// <summary>
    /// Without this a later locale change would call into the widgets of a destroyed gallery.
    /// </summary>
    protected override void OnDestroy() => Localization.LocaleChanged -= OnLocaleChanged;

    /// <summary>
    /// Reached from the language buttons through SelectLocale, and from a locale change made
    /// anywhere else.
    /// </summary>
    private void OnLocaleChanged(Locale locale)
    {
        // Selecting without an event stops the circle: a raised SelectionChanged would call
        // SelectLocale again from inside the locale's own change event.
        Languages.SetSelectionWithoutNotify(IndexOf(locale));
        // Texts with live values are written here; the rest follow through their localised labels.
        OnSliderChanged(Slider.Value);
        // The range text is a plain string, already formatted in the previous locale, so it has to
        // be fetched again.
        OnRangeChanged(Range.LowValue, Range.HighValue);
    }

    private void OnClicked()
    {
        Clicks++;
        // Passes the key again with the new count, so the label keeps following the locale with
        // the current number in it.
        ClickCountLabel.GameObject.GetComponent<LocalizedLabel>()!.Set("GALLERY_CLICKS", Clicks);
    }

    /// <summary>
    /// Also called by Fill and OnLocaleChanged with an unchanged value, so it must stay free of
    /// effects that add up.
    /// </summary>
    private void OnSliderChanged(float value)
    {
        SliderValueLabel.Text = Localization.Get("GALLERY_SLIDER_VALUE", value);
        // Divides by the slider's maximum of 100, so 25 gives 0.25; a different maximum in Fill
        // needs a change here too.
        Progress.Value = value / 100f;
        // The page may be inactive while another tab is shown, so the search includes inactive
        // objects; a page without a localised label is skipped.
        Tabs.Pages[2].GetComponentInChildren<LocalizedLabel>(includeInactive: true)?.Set("GALLERY_TAB_THIRD_PAGE", value);
    }

    private void OnRangeChanged(float low, float high) => RangeValueLabel.Text = Localization.Get("GALLERY_RANGE_VALUE", low, high);

    /// <summary>
    /// Sets the echo key as well as the text, so typing again after a finished edit replaces the
    /// "done" message.
    /// </summary>
    private void OnTyped(string text) => InputEchoLabel.GameObject.GetComponent<LocalizedLabel>()!.Set("GALLERY_INPUT_ECHO", text);

    private void OnEditFinished(string text)
    {
        // Appends even when the text equals the previous one, so the list's length is the number
        // of finished edits.
        FinishedEdits.Add(text);
        InputEchoLabel.GameObject.GetComponent<LocalizedLabel>()!.Set("GALLERY_INPUT_DONE", text);
    }

    /// <summary>
    /// Turns a locale into its button's index. A locale that is not in the list gives 0, so the
    /// first button is then shown as selected.
    /// </summary>
    private static int IndexOf(Locale locale)
    {
        for (var i = 0; i < Localization.AvailableLocales.Count; i++)
            if (Localization.AvailableLocales[i] == locale) return i;
        return 0;
    }

    /// <summary>
    /// Makes a stacking column whose top left corner lies at the given offset from the root's top
    /// left corner; y is negative to go down. Its height is set to 600 whatever it holds.
    /// </summary>
    private static RectTransform Column(RectTransform root, Vector2 topLeft, float width)
    {
        var column = Widgets.Element(root, "Column", new Vector2(width, 600));
        column.AnchorMin = column.AnchorMax = column.Pivot = new Vector2(0, 1);
        column.AnchoredPosition = topLeft;
        var layout = column.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10;
        return column;
    }

    /// <summary>
    /// Makes a row 500 wide whose children start at the left and are centred vertically. The button
    /// row uses 200 + 16 + 280 = 496 of that width.
    /// </summary>
    private static RectTransform Row(RectTransform parent)
    {
        var row = Widgets.Element(parent, "Row", new Vector2(500, UITheme.ControlHeight));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 16;
        layout.ChildAlignment = new Vector2(0, 0.5f);
        return row;
    }

    /// <summary>
    /// Adds a small heading to a column; the label starts empty because Localize supplies its text
    /// from the key.
    /// </summary>
    private static void Caption(RectTransform parent, string key)
    {
        var label = Widgets.Label(parent, "", 18, UITheme.Muted, size: new Vector2(480, 24));
        Widgets.Localize(label, key);
    }
}
