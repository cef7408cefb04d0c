/*
 * Builds the object tree of the free-play overlay in code and hands its parts to the
 * FreeplayTransition component that will drive them. Build adds that component to the given root,
 * hangs a canvas under it, and gives the canvas three branches: background, information and error.
 * Each branch has a CanvasGroup of its own, so it can be faded or closed to pointers without
 * touching the others. BuildError fills the third branch, while Text and Wrapped hold the label
 * settings the branches share. The labels for level and error details start empty.
 */
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Text;
using Rondo.Engine.UI;

namespace Rondo.Game.Hub.Transitions;

// The Hub has a Widgets namespace of its own; this file means the toolkit's factory.
using Widgets = Rondo.Engine.UI.Widgets;

/// <summary>Builds the free-play transition's overlay: background, debris, the level's card and the error report.</summary>
internal static class FreeplayTransitionLayout
{
    private static readonly Color ErrorPanel = new(1f, 0.96f, 0.87f, 1f);
    private static readonly Color ErrorText = new(0.39f, 0.22f, 0.11f, 1f);
    private static readonly Color CodeStrip = new(0.17f, 0.11f, 0.07f, 1f);
    private static readonly Color CopyResting = new(0.97f, 0.76f, 0.22f, 1f);

    /// <summary>
    /// Has the shape of the build function that SceneTransition.RegisterTemplate takes. The
    /// component is added first because the later steps store their parts in its fields.
    /// </summary>
    public static FreeplayTransition Build(GameObject root)
    {
        var t = root.AddComponent<FreeplayTransition>();
        var canvas = Widgets.Canvas("Freeplay", FreeplayTransition.SortingOrder);
        canvas.Transform.SetParent(root.Transform);
        var view = canvas.GameObject.GetComponent<RectTransform>()!;

        var background = Widgets.Element(view, "Background");
        background.Stretch();
        t.backgroundImageGroup = background.GameObject.AddComponent<CanvasGroup>();
        var fill = Widgets.Panel(background, "Fill", new Color(0.035f, 0.04f, 0.075f, 0.97f), radius: 0);
        fill.RectTransform.Stretch();

        // Decorative rectangles in the theme's colours, scattered around the middle.
        var debrisColours = new[] { HubColors.Title, HubColors.Accent, new Color(0.9568627f, 0f, 0.7058824f, 1f), new Color(0.42f, 0.75f, 0.94f, 1f) };
        // The fixed seed gives the same scatter on every build. The draws run in a set order
        // (anchor, size, rotation), so one draw more or less shifts all pieces after it.
        var random = new Random(7);
        for (var i = 0; i < 14; i++)
        {
            // Colour repeats every four pieces and alpha every three (0.16, 0.26, 0.36): piece 5
            // gets the second colour at 0.36. The pairs start over at piece 12.
            var piece = Widgets.Panel(background, "Debris", debrisColours[i % debrisColours.Length] with { A = 0.16f + 0.1f * (i % 3) }, radius: 4);
            // Anchors stay between 0.08 and 0.92 of the background on both axes; widths run from
            // 20 to 139 and heights from 6 to 23.
            var anchor = new Vector2(0.08f + 0.84f * random.NextSingle(), 0.08f + 0.84f * random.NextSingle());
            var size = new Vector2(20 + random.Next(120), 6 + random.Next(18));
            piece.RectTransform.Place(anchor, Vector2.Zero, size);
            // At most 0.4 radians either way, about 23 degrees.
            piece.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (random.NextSingle() - 0.5f) * 0.8f);
            piece.RaycastTarget = false;
            t.debris.Add(piece.RectTransform);
        }

        var info = Widgets.Element(view, "Information");
        info.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 640));
        t.informationGroup = info.GameObject.AddComponent<CanvasGroup>();
        t.informationGroup.BlocksRaycasts = false;

        t.coverArtShadow = Widgets.Panel(info, "Shadow", new Color(0, 0, 0, 0.5f), radius: 18);
        t.coverArtShadow.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(10, -34), new Vector2(372, 372));
        t.coverArtOutline = Widgets.Panel(info, "Outline", Color.White, radius: 18);
        t.coverArtOutline.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(372, 372));
        // 12 smaller than the outline and 6 lower, which leaves an even rim of 6 around the cover.
        var mask = Widgets.Panel(info, "CoverMask", new Color(0.09f, 0.12f, 0.17f, 1f), radius: 12);
        mask.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(360, 360));
        mask.GameObject.AddComponent<Mask>();
        t.coverArtMaskTransform = mask.RectTransform;
        t.coverArt = Widgets.Element(mask.RectTransform, "Cover").GameObject.AddComponent<Image>();
        t.coverArt.RectTransform.Stretch();
        // A cover that is not square keeps its proportions, and the mask panel's dark colour fills
        // the rest.
        t.coverArt.PreserveAspect = true;

        t.title = Text(info, 44, UITheme.Primary1000, -420, 60);
        t.artist = Text(info, 26, UITheme.Muted, -478, 40);
        t.difficultyText = Text(info, 30, UITheme.Primary1000, -530, 44);
        t.difficultyText.RichText = true;
        t.charter = Text(info, 22, UITheme.Muted, -576, 34);

        BuildError(t, view);
        return t;
    }

    /// <summary>
    /// A centred line as wide as the information block; y counts from the block's top edge, so
    /// lower lines have more negative values.
    /// </summary>
    private static Label Text(RectTransform parent, float size, Color colour, float y, float height)
    {
        var label = Widgets.Label(parent, "", size, colour, HorizontalAlignment.Center);
        label.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, y), new Vector2(760, height));
        return label;
    }

    private static void BuildError(FreeplayTransition t, RectTransform view)
    {
        var group = Widgets.Element(view, "Error");
        group.Stretch();
        t.errorGroup = group.GameObject.AddComponent<CanvasGroup>();
        // Hidden and out of the way of pointers until a chart error shows it.
        t.errorGroup.Alpha = 0;
        t.errorGroup.Interactable = false;
        t.errorGroup.BlocksRaycasts = false;
        var dim = Widgets.Panel(group, "Dim", new Color(0, 0, 0, 0.55f), radius: 0);
        dim.RectTransform.Stretch();

        var panel = Widgets.Panel(group, "Panel", ErrorPanel, radius: 16);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960, 440));
        var layout = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new Padding(32, 32, 28, 28);
        layout.Spacing = 12;
        // The layout sets the children's width only, so each child below passes width 0 and its
        // own height. Those heights (44, 96, 30, 84, 56) with four gaps of 12 and 28 of padding
        // above and below take 414 of the panel's 440; a taller child must fit in the 26 left.
        layout.ControlCrossSize = true;
        layout.ExpandCrossSize = true;

        var heading = Widgets.Label(panel.RectTransform, "This chart could not be read", 30, ErrorText);
        heading.RichText = true;
        heading.RectTransform.SizeDelta = new Vector2(0, 44);
        Widgets.Localize(heading, "TRANSITION_CHART_ERROR");
        t.errorReason = Wrapped(panel.RectTransform, 20, ErrorText, 96);
        t.errorAddress = Wrapped(panel.RectTransform, 20, new Color(0.55f, 0.38f, 0.2f, 1f), 30);
        // With markup on, text from outside has to pass through RichTextEscape first, or a '<' in
        // it could open a tag. The same holds for errorMessage.
        t.errorAddress.RichText = true;
        // The chart's line on a dark strip, where the highlighted character stands out.
        var code = Widgets.Panel(panel.RectTransform, "Line", CodeStrip, radius: 8, size: new Vector2(0, 84));
        t.errorMessage = Wrapped(code.RectTransform, 24, new Color(0.98f, 0.93f, 0.84f, 1f), 0);
        // The strip has no layout group, so the label sizes itself to it with these margins. This
        // must follow Wrapped, which sets a size of its own.
        t.errorMessage.RectTransform.Stretch(16, 8, 16, 10);
        t.errorMessage.RichText = true;

        var row = Widgets.Element(panel.RectTransform, "Buttons", new Vector2(0, 56));
        var rowLayout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        rowLayout.Spacing = 16;
        rowLayout.ChildAlignment = new Vector2(1, 0.5f);
        t.copyButton = Widgets.Button(row, "Copy report", new Vector2(220, 52));
        // Null if the button's target graphic is not an Image.
        t.copyButtonImage = t.copyButton.TargetGraphic as Image;
        t.copyButton.BaseColor = CopyResting;
        Widgets.LabelOf(t.copyButton)!.Color = HubColors.OnAccent;
        Widgets.Localize(Widgets.LabelOf(t.copyButton)!, "TRANSITION_COPY_REPORT");
        t.returnButton = Widgets.Button(row, "Return", new Vector2(220, 52));
        Widgets.Localize(Widgets.LabelOf(t.returnButton)!, "TRANSITION_RETURN");
    }

    /// <summary>
    /// Starts at the top, so the first line stays put however many lines the text wraps to. The
    /// width of 0 relies on the parent's layout or a later Stretch.
    /// </summary>
    private static Label Wrapped(RectTransform parent, float size, Color colour, float height)
    {
        var label = Widgets.Label(parent, "", size, colour);
        label.Wrap = true;
        label.Vertical = VerticalAlignment.Top;
        label.RectTransform.SizeDelta = new Vector2(0, height);
        return label;
    }
}
