/*
 * Assembles controls out of game objects, images, labels and behaviour components, styled from
 * UITheme and UISprites. Nearly everything goes through Element, which creates the child, and
 * Panel, Label and Knob, which add the visible parts; the control's component is then given
 * references to those parts. Values and selections are set last, once the parts and limits are in
 * place. In controls larger than their visible parts a transparent image covers the whole area to
 * take the pointer, and decorative parts have RaycastTarget off so they don't get in its way.
 */
using System.Numerics;
using Rondo.Engine.Graphics;
using Rondo.Engine.Text;

namespace Rondo.Engine.UI;

/// <summary>
/// Builds the controls with their parts and the default look (<see cref="UITheme"/>): each method adds a child to
/// <paramref name="parent"/> and returns its main component. Screens restyle the parts as they need.
/// </summary>
public static class Widgets
{
    /// <summary>A new root object with a canvas.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, float scaleFactor = 1f)
    {
        var go = new GameObject(name);
        // Added before the canvas, so the object has its rect when the Canvas component arrives;
        // callers reach it as the canvas's RectTransform.
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.ScaleFactor = scaleFactor;
        return canvas;
    }

    /// <summary>An empty element under <paramref name="parent"/>.</summary>
    public static RectTransform Element(RectTransform parent, string name, Vector2? size = null)
    {
        var go = new GameObject(name);
        // Parented before the RectTransform is added, so the rect starts out on an object that is
        // already under its parent.
        go.Transform.SetParent(parent.Transform);
        var rect = go.AddComponent<RectTransform>();
        // Without a size the rect keeps its own default, and the callers here then stretch it or
        // set SizeDelta themselves.
        if (size is { } s) rect.SizeDelta = s;
        return rect;
    }

    /// <summary>A rounded panel (<paramref name="radius"/> 0: a plain rectangle).</summary>
    public static Image Panel(RectTransform parent, string name, Color color, int radius = UITheme.Radius, Vector2? size = null)
    {
        var image = Element(parent, name, size).GameObject.AddComponent<Image>();
        image.Color = color;
        // The sprite is white, so Color tints it, and it is cached by radius, so panels of equal
        // radius share one. Slicing keeps the corners undistorted at any panel size: radius 10
        // gives a 42 pixel sprite with borders of 21. A radius of 0 or less sets no sprite.
        if (radius > 0)
        {
            image.Sprite = UISprites.RoundedRect(radius);
            image.Type = ImageType.Sliced;
        }
        return image;
    }

    /// <summary>
    /// Without a size the label is 300 wide and 1.6 times the font size high, so 22 gives 35.2. The
    /// colour is nullable because a theme colour is not a constant and can't be a default value;
    /// null means Primary1000.
    /// </summary>
    public static Label Label(RectTransform parent, string text, float fontSize = UITheme.FontSize, Color? color = null,
        HorizontalAlignment horizontal = HorizontalAlignment.Left, Vector2? size = null)
    {
        var label = Element(parent, "Label", size ?? new Vector2(300, fontSize * 1.6f)).GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? UITheme.Primary1000;
        label.Horizontal = horizontal;
        return label;
    }

    /// <summary>Keeps <paramref name="label"/> showing the text of <paramref name="key"/> in the current locale.</summary>
    public static LocalizedLabel Localize(Label label, string key, params object?[] arguments)
    {
        // Reuses a LocalizedLabel that is already there, so localising a label twice changes its
        // key instead of leaving two components competing for one text.
        var localized = label.GameObject.GetComponent<LocalizedLabel>() ?? label.GameObject.AddComponent<LocalizedLabel>();
        localized.Set(key, arguments);
        return localized;
    }

    /// <summary>
    /// The background serves both as the clickable area and as the graphic the button works on.
    /// Without a size it is 200 by the standard control height.
    /// </summary>
    public static Button Button(RectTransform parent, string text, Vector2? size = null)
    {
        var background = Panel(parent, "Button", UITheme.Control, size: size ?? new Vector2(200, UITheme.ControlHeight));
        var button = background.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        var label = Label(background.RectTransform, text, horizontal: HorizontalAlignment.Center);
        // The insets are left, bottom, right and top, so the text keeps 8 from either side and
        // uses the full height.
        label.RectTransform.Stretch(8, 0, 8, 0);
        return button;
    }

    /// <summary>The label inside a button, toggle or radio button built here.</summary>
    public static Label? LabelOf(Component control) => control.GameObject.GetComponentInChildren<Label>();

    /// <summary>
    /// The component sits on the whole row, so that a click on the text counts as well as one on
    /// the box. The visible parts are a box of 30 at the left, a checkmark inside it and the label.
    /// </summary>
    public static Toggle Toggle(RectTransform parent, string text, bool isOn = false, float width = 300)
    {
        var row = Element(parent, "Toggle", new Vector2(width, UITheme.ControlHeight));
        var hit = row.GameObject.AddComponent<Image>();
        // Invisible, but still an image that can be hit, which makes the full width of the row
        // respond.
        hit.Color = Color.Clear;
        var toggle = row.GameObject.AddComponent<Toggle>();
        var box = Panel(row, "Box", UITheme.Control, 6, new Vector2(30, 30));
        box.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(30, 30));
        var check = Panel(box.RectTransform, "Checkmark", UITheme.Primary700, 4);
        // An inset of 6 on each side leaves a checkmark of 18 inside the box of 30.
        check.RectTransform.Stretch(6, 6, 6, 6);
        check.RaycastTarget = false;
        toggle.TargetGraphic = box;
        toggle.Checkmark = check.GameObject;
        // Comes after Checkmark is assigned, so the starting state can be shown on it; no event is
        // raised for it.
        toggle.SetIsOnWithoutNotify(isOn);
        var label = Label(row, text);
        // The text starts at 42: the box's 30 and a gap of 12.
        label.RectTransform.Stretch(42, 0, 0, 0);
        return toggle;
    }

    /// <summary>
    /// The component sits on an area of full control height, so the pointer has more to hit than
    /// the thin track of 8.
    /// </summary>
    public static Slider Slider(RectTransform parent, float width = 300, float min = 0, float max = 1, float value = 0)
    {
        var area = Element(parent, "Slider", new Vector2(width, UITheme.ControlHeight));
        var hit = area.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var slider = area.GameObject.AddComponent<Slider>();
        var track = Panel(area, "Track", UITheme.Control, 4);
        track.RaycastTarget = false;
        // The anchors span the area's width at half its height, so a SizeDelta of (0, 8) means
        // full width and 8 high, whatever the slider's width.
        track.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        track.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        track.RectTransform.SizeDelta = new Vector2(0, 8);
        var fill = Panel(track.RectTransform, "Fill", UITheme.Primary700, 4);
        fill.RaycastTarget = false;
        // With no size of its own the fill takes its extent from its anchors alone.
        fill.RectTransform.SizeDelta = Vector2.Zero;
        var handle = Knob(area, "Handle");
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        // The limits go in before the value, so that a value such as 40 in 0 to 100 is set against
        // its own range and not the component's initial one. The rects come earlier still, so the
        // value has parts to show itself on.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>
    /// Built like Slider but with two knobs. The defaults for low and high suit the default range
    /// of 0 to 1; a caller with other limits should pass both, as in 0, 60, 10, 45.
    /// </summary>
    public static RangeSlider RangeSlider(RectTransform parent, float width = 300, float min = 0, float max = 1, float low = 0, float high = 1)
    {
        var area = Element(parent, "RangeSlider", new Vector2(width, UITheme.ControlHeight));
        var hit = area.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var range = area.GameObject.AddComponent<RangeSlider>();
        var track = Panel(area, "Track", UITheme.Control, 4);
        track.RaycastTarget = false;
        track.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        track.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        track.RectTransform.SizeDelta = new Vector2(0, 8);
        var fill = Panel(track.RectTransform, "Fill", UITheme.Primary700, 4);
        fill.RaycastTarget = false;
        fill.RectTransform.SizeDelta = Vector2.Zero;
        range.LowHandle = Knob(area, "Low").RectTransform;
        range.HighHandle = Knob(area, "High").RectTransform;
        range.FillRect = fill.RectTransform;
        range.MinValue = min;
        range.MaxValue = max;
        // Both ends are set together and without an event, after the handles, the fill and the
        // limits.
        range.SetValuesWithoutNotify(low, high);
        return range;
    }

    /// <summary>A row of radio buttons, one per text, none selected.</summary>
    public static RadioGroup RadioGroup(RectTransform parent, IReadOnlyList<string> options, float buttonWidth = 150)
    {
        // Counts a gap of 8 for each button, the last included: two buttons of 180 give a row of
        // 376.
        var row = Element(parent, "RadioGroup", new Vector2(options.Count * (buttonWidth + 8), UITheme.ControlHeight));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 8;
        layout.ChildAlignment = new Vector2(0, 0.5f);
        var group = row.GameObject.AddComponent<RadioGroup>();
        // Buttons are added in the order of the options, so callers can use an option's index for
        // the group's buttons and selection.
        foreach (var text in options) group.Add(RadioButton(row, text, buttonWidth));
        return group;
    }

    /// <summary>
    /// Builds a single button that belongs to no group yet; RadioGroup adds it to one. Its
    /// transparent image makes the text clickable too.
    /// </summary>
    public static RadioButton RadioButton(RectTransform parent, string text, float width = 150)
    {
        var cell = Element(parent, "Radio", new Vector2(width, UITheme.ControlHeight));
        var hit = cell.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var radio = cell.GameObject.AddComponent<RadioButton>();
        var ring = Element(cell, "Ring", new Vector2(26, 26)).GameObject.AddComponent<Image>();
        // Radius 13 matches the size of 26. The stroke is left at 0, so this is a filled disc with
        // the smaller dot on top.
        ring.Sprite = UISprites.Circle(13);
        ring.Color = UITheme.Control;
        ring.RectTransform.Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(26, 26));
        var dot = Element(ring.RectTransform, "Dot", new Vector2(14, 14)).GameObject.AddComponent<Image>();
        dot.Sprite = UISprites.Circle(7);
        dot.Color = UITheme.Primary700;
        dot.RaycastTarget = false;
        radio.TargetGraphic = ring;
        // The dot's object is what marks the button as selected, so it is handed over whole and
        // not as an image.
        radio.Indicator = dot.GameObject;
        var label = Label(cell, text);
        // The text starts at 34: the disc's 26 and a gap of 8.
        label.RectTransform.Stretch(34, 0, 0, 0);
        return radio;
    }

    /// <summary>A strip of tab buttons over a page area; each page is an empty element to fill.</summary>
    public static TabGroup Tabs(RectTransform parent, IReadOnlyList<string> titles, Vector2 size, out RectTransform[] pages)
    {
        var root = Element(parent, "Tabs", size);
        var group = root.GameObject.AddComponent<TabGroup>();
        var strip = Element(root, "Strip");
        // Pins the strip to the top edge over the full width; the body below is inset at the top
        // by the same ControlHeight, so the two meet without overlapping.
        strip.AnchorMin = new Vector2(0, 1);
        strip.AnchorMax = new Vector2(1, 1);
        strip.Pivot = new Vector2(0.5f, 1);
        strip.SizeDelta = new Vector2(0, UITheme.ControlHeight);
        var stripLayout = strip.GameObject.AddComponent<HorizontalLayoutGroup>();
        stripLayout.Spacing = 4;
        var body = Panel(root, "Pages", UITheme.Surface);
        body.RectTransform.Stretch(0, 0, 0, UITheme.ControlHeight);
        pages = new RectTransform[titles.Count];
        // Shares the width left after the gaps of 4: for 620 and three titles, (620 - 8) / 3 =
        // 204. The inner Max avoids dividing by zero when there are no titles; the outer one keeps
        // tabs at 60 or more, so many titles can make the strip wider than the control.
        var tabWidth = Math.Max(60, (size.X - 4 * (titles.Count - 1)) / Math.Max(1, titles.Count));
        for (var i = 0; i < titles.Count; i++)
        {
            var tab = Panel(strip, "Tab", UITheme.Control, size: new Vector2(tabWidth, UITheme.ControlHeight));
            var button = tab.GameObject.AddComponent<RadioButton>();
            button.TargetGraphic = tab;
            var underline = Panel(tab.RectTransform, "Selected", UITheme.Primary700, 2);
            underline.RaycastTarget = false;
            // Anchored along the tab's bottom edge and 16 narrower than it, so a tab of 204 gets a
            // line of 188, 4 high.
            underline.RectTransform.AnchorMin = new Vector2(0, 0);
            underline.RectTransform.AnchorMax = new Vector2(1, 0);
            underline.RectTransform.Pivot = new Vector2(0.5f, 0);
            underline.RectTransform.SizeDelta = new Vector2(-16, 4);
            button.Indicator = underline.GameObject;
            var label = Label(tab.RectTransform, titles[i], horizontal: HorizontalAlignment.Center);
            label.RectTransform.Stretch(4, 0, 4, 0);
            var page = Element(body.RectTransform, "Page");
            page.Stretch(12, 12, 12, 12);
            pages[i] = page;
            // Button and page are added as a pair in title order, so one index serves titles,
            // buttons and pages.
            group.AddTab(button, page.GameObject);
        }
        // Selects once the tabs are all added, so the group knows each page when it picks the
        // first.
        group.Select(0);
        return group;
    }

    /// <summary>
    /// Puts together the parts that TextInput works on: a masked text area holding the highlight,
    /// the hint, the text and the caret, all inside an outlined background that takes the pointer.
    /// </summary>
    public static TextInput TextInput(RectTransform parent, string placeholder, float width = 300)
    {
        var background = Panel(parent, "TextInput", UITheme.Primary100, 8, new Vector2(width, UITheme.ControlHeight));
        var input = background.GameObject.AddComponent<TextInput>();
        input.TargetGraphic = background;
        var outline = Element(background.RectTransform, "Outline").GameObject.AddComponent<Image>();
        // Uses the background's radius of 8, so the outline of 2 follows its corners exactly.
        outline.Sprite = UISprites.RoundedRect(8, 2);
        outline.Type = ImageType.Sliced;
        outline.Color = UITheme.Primary500;
        outline.RaycastTarget = false;
        outline.RectTransform.Stretch();
        var area = Element(background.RectTransform, "TextArea");
        area.Stretch(12, 4, 12, 4);
        // Clips the highlight, texts and caret to the inset area, so a long text does not run over
        // the outline.
        area.GameObject.AddComponent<Mask>();
        // Created before the labels, which makes it an earlier sibling than the text it
        // highlights; its colour is partly transparent.
        var selection = Element(area, "Selection").GameObject.AddComponent<Image>();
        selection.Color = UITheme.Primary700.WithAlpha(0.45f);
        selection.RaycastTarget = false;
        var hint = Label(area, placeholder, color: UITheme.Muted);
        hint.RectTransform.Stretch();
        var text = Label(area, "");
        // Held at the left edge with a width of its own instead of being stretched, so a change of
        // its x position slides the text under the mask.
        text.RectTransform.AnchorMin = new Vector2(0, 0);
        text.RectTransform.AnchorMax = new Vector2(0, 1);
        text.RectTransform.Pivot = new Vector2(0, 0.5f);
        text.RectTransform.SizeDelta = new Vector2(width, 0);
        text.RectTransform.AnchoredPosition = Vector2.Zero;
        var caret = Element(area, "Caret", new Vector2(2, UITheme.FontSize)).GameObject.AddComponent<Image>();
        caret.Color = UITheme.Primary1000;
        caret.RaycastTarget = false;
        input.TextLabel = text;
        input.Placeholder = hint;
        input.TextArea = area;
        input.Caret = caret;
        input.SelectionHighlight = selection;
        return input;
    }

    /// <summary>A vertical scroll view whose content stacks its children (add them to <see cref="ScrollView.Content"/>).</summary>
    public static ScrollView ScrollView(RectTransform parent, Vector2 size, float spacing = 6)
    {
        // Adds to the bare area a layout that stacks the children. ScrollArea leaves the content
        // with no height of its own, so the layout is told to fit it to the children.
        var view = ScrollArea(parent, "ScrollView", size);
        var layout = view.Content!.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.ExpandCrossSize = true;
        layout.FitToContent = true;
        return view;
    }

    /// <summary>
    /// A vertical scroll area: a panel, a masked viewport, a bare content area (anchored to the viewport's top,
    /// as wide as it, laid out by whoever fills it) and a scrollbar.
    /// </summary>
    public static ScrollView ScrollArea(RectTransform parent, string name, Vector2 size)
    {
        var background = Panel(parent, name, UITheme.Surface, size: size);
        var view = background.GameObject.AddComponent<ScrollView>();
        var viewport = Element(background.RectTransform, "Viewport");
        // The right inset of 22 makes room for the scrollbar, which begins 16 from the edge, with
        // a gap of 6 between them.
        viewport.Stretch(6, 6, 22, 6);
        viewport.GameObject.AddComponent<Mask>();
        var content = Element(viewport, "Content");
        // Fixed to the viewport's top with the pivot there too, so added height extends downwards
        // and the first child stays at the top.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        view.Viewport = viewport;
        view.Content = content;

        var bar = Element(background.RectTransform, "Scrollbar");
        bar.AnchorMin = new Vector2(1, 0);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(1, 0.5f);
        // The offsets are taken from the right edge: from 16 to 4 inside it gives a bar 12 wide,
        // kept 6 away from bottom and top. The radius of 6 used below is half that width, so the
        // ends are round.
        bar.SetOffsets(new Vector2(-16, 6), new Vector2(-4, -6));
        var track = bar.GameObject.AddComponent<Image>();
        track.Sprite = UISprites.RoundedRect(6);
        track.Type = ImageType.Sliced;
        track.Color = UITheme.Primary100;
        var scrollbar = bar.GameObject.AddComponent<Scrollbar>();
        scrollbar.Vertical = true;
        var handle = Panel(bar, "Handle", UITheme.Primary500, 6);
        // Zero, so the handle's extent comes from its anchors alone.
        handle.RectTransform.SizeDelta = Vector2.Zero;
        scrollbar.Handle = handle.RectTransform;
        scrollbar.TargetGraphic = handle;
        view.VerticalScrollbar = scrollbar;
        return view;
    }

    /// <summary>
    /// For display alone: neither the background nor the fill takes the pointer.
    /// </summary>
    public static ProgressBar ProgressBar(RectTransform parent, float width = 300, float value = 0)
    {
        var background = Panel(parent, "ProgressBar", UITheme.Control, 6, new Vector2(width, 14));
        background.RaycastTarget = false;
        var bar = background.GameObject.AddComponent<ProgressBar>();
        var fill = Panel(background.RectTransform, "Fill", UITheme.Primary700, 6);
        fill.RaycastTarget = false;
        fill.RectTransform.SizeDelta = Vector2.Zero;
        bar.Fill = fill.RectTransform;
        // Set after Fill, so the value has a rect to be shown on.
        bar.Value = value;
        return bar;
    }

    /// <summary>
    /// The round handle shared by Slider and RangeSlider. It ignores the pointer, so a press on it
    /// reaches the control's transparent area, where the component sits.
    /// </summary>
    private static Image Knob(RectTransform parent, string name)
    {
        var knob = Element(parent, name, new Vector2(26, 26)).GameObject.AddComponent<Image>();
        knob.Sprite = UISprites.Circle(13);
        knob.Color = UITheme.Primary1000;
        knob.RaycastTarget = false;
        return knob;
    }
}
