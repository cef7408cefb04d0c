/*
 * Assembles the play scene's interface canvas in code: it creates the widgets, adds the components
 * that drive them and puts the parts into those components' public fields. Build makes the canvas
 * and its UIManager, then calls one private builder per control and stores each result in the
 * manager. The builders do layout and starting looks only; click handlers are bound later, in
 * PauseButton.Start, PauseOverlay.Start and PracticeOverlay.Initialize. Those methods skip a part
 * that is null, so a field left unset here gives a dead control and no error.
 */
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Text;
using Rondo.Engine.UI;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.UI.Pause;

namespace Rondo.Game.Gameplay.UI;

/// <summary>
/// Builds the play scene's interface canvas: the pause button (top right), the progress bar (top edge), the
/// skip button (bottom right), the pause overlay (a card in the middle) and the practice overlay (a bar at the top).
/// Every control takes the mouse, touch, and the keyboard (Tab moves between them, Return or Space presses).
/// </summary>
public static class PlayInterface
{
    /// <summary>Drawing order of the canvas: over the whole play.</summary>
    public const int CanvasOrder = 100;

    /// <summary>Height of the practice bar in canvas units.</summary>
    public const float PracticeBarHeight = 200;

    /// <summary>
    /// Default size of the buttons made by Command. The pause card also derives the width of its
    /// command row from it, so a wider button widens that row too.
    /// </summary>
    private static readonly Vector2 CommandSize = new(200, 72);

    /// <summary>
    /// Returns the manager with its parts filled in. The camera is only handed on to PracticeBar,
    /// which tells it the bar's height; with null the interface is built the same and that step is
    /// left out.
    /// </summary>
    public static UIManager Build(CameraManager? camera)
    {
        var canvas = Widgets.Canvas("PlayInterface", CanvasOrder);
        var root = canvas.RectTransform;
        var ui = canvas.GameObject.AddComponent<UIManager>();
        ui.canvas = canvas;

        ui.progressBar = ProgressBar(root);
        ui.displayName = Widgets.Label(root, "", 22, UITheme.Muted);
        ui.displayName.RectTransform.Place(new Vector2(0, 1), new Vector2(24, -28), new Vector2(400, 36));
        ui.pauseButton = PauseButton(root);
        ui.skipButton = SkipButton(root);
        ui.pauseOverlay = PauseCard(root);
        ui.practiceOverlay = PracticeBar(root, camera);
        return ui;
    }

    private static ProgressBar ProgressBar(RectTransform root)
    {
        // The width of 100 does not last: the anchors below span the parent's top edge, and a
        // SizeDelta of 0 across them makes the bar exactly as wide as the canvas and 6 units high.
        var bar = Widgets.ProgressBar(root, 100, 0);
        var rect = bar.RectTransform;
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(0, 6);
        rect.AnchoredPosition = Vector2.Zero;
        return bar;
    }

    private static PauseButton PauseButton(RectTransform root)
    {
        // The holder carries the ring and the PauseButton component, while the clickable button is
        // its child. PauseButton.Update scales the button between 0 and 1 to hide or show it and
        // the ring from 1 to 1.25 on its own, so the ring must not sit under the button, where it
        // would shrink with it.
        var holder = Widgets.Element(root, "PauseButton");
        holder.Place(new Vector2(1, 1), new Vector2(-80, -80), new Vector2(112, 112));
        var disc = holder.GameObject.AddComponent<Image>();
        disc.Sprite = UISprites.Circle(56, 6);
        // Starts invisible, as Update keeps it whenever the gesture's progress is 0 or less.
        disc.Color = Color.Clear;
        disc.RaycastTarget = false;
        var button = Widgets.Button(holder, "II", new Vector2(96, 96));
        // Relies on the button widget having its Image on the same object; the background is
        // restyled here from the widget's default to a circle of radius 48, matching the 96 unit
        // button.
        var background = button.GameObject.GetComponent<Image>()!;
        background.Sprite = UISprites.Circle(48);
        background.Type = ImageType.Simple;
        background.Color = UITheme.Control.WithAlpha(0.85f);
        button.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96));
        Widgets.LabelOf(button)!.FontSize = 36;
        var pause = holder.GameObject.AddComponent<PauseButton>();
        pause.button = button;
        pause.disc = disc;
        return pause;
    }

    private static SkipButton SkipButton(RectTransform root)
    {
        var button = Widgets.Button(root, "Skip", new Vector2(220, 72));
        button.RectTransform.Place(new Vector2(1, 0), new Vector2(-140, 76), new Vector2(220, 72));
        Widgets.LabelOf(button)!.FontSize = 30;
        // A strip along the button's lower edge. Its pivot is at the left, so a change of width or
        // horizontal scale leaves the left end in place, and it ignores the pointer so that clicks
        // on it reach the button beneath.
        var bar = Widgets.Panel(button.RectTransform, "Remaining", UITheme.Primary700, 3);
        bar.RaycastTarget = false;
        bar.RectTransform.AnchorMin = new Vector2(0, 0);
        bar.RectTransform.AnchorMax = new Vector2(1, 0);
        bar.RectTransform.Pivot = new Vector2(0, 0);
        bar.RectTransform.SizeDelta = new Vector2(0, 6);
        bar.RectTransform.AnchoredPosition = Vector2.Zero;
        var skip = button.GameObject.AddComponent<SkipButton>();
        skip.button = button;
        skip.progressBar = bar.RectTransform;
        return skip;
    }

    private static PauseOverlay PauseCard(RectTransform root)
    {
        // Dimmer and card both hang under this one group, so the CanvasGroup's alpha fades them
        // together. PauseOverlay.Hide also drops the keyboard focus only when the focused control
        // is inside this group, so new controls belong under it. The group is left active here:
        // PauseOverlay.Start binds the buttons and then switches it off.
        var group = Widgets.Element(root, "PauseOverlay");
        group.Stretch();
        var canvasGroup = group.GameObject.AddComponent<CanvasGroup>();
        var dim = Widgets.Panel(group, "Dim", new Color(0, 0, 0, 0.62f), 0);
        dim.RectTransform.Stretch();

        var card = Widgets.Panel(group, "Card", UITheme.Surface.WithAlpha(0.96f), 16);
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 640));
        var c = card.RectTransform;

        var overlay = group.GameObject.AddComponent<PauseOverlay>();
        overlay.pauseGroup = canvasGroup;

        var heading = Widgets.Label(c, "Paused", 28, UITheme.Muted, HorizontalAlignment.Center, new Vector2(860, 40));
        heading.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(860, 40));

        overlay.coverImage = Widgets.Element(c, "Cover").GameObject.AddComponent<Image>();
        overlay.coverImage.PreserveAspect = true;
        overlay.coverImage.RaycastTarget = false;
        overlay.coverImage.RectTransform.Place(new Vector2(0, 1), new Vector2(130, -170), new Vector2(200, 200));

        // The texts start empty; PauseOverlay.Start fills them from the current difficulty, while
        // the cover and the offset are refreshed at each Show.
        overlay.titleText = Widgets.Label(c, "", 38, UITheme.Primary1000, size: new Vector2(600, 56));
        overlay.titleText.RectTransform.Place(new Vector2(0, 1), new Vector2(560, -110), new Vector2(600, 56));
        overlay.artistText = Widgets.Label(c, "", 26, UITheme.Primary900, size: new Vector2(600, 40));
        overlay.artistText.RectTransform.Place(new Vector2(0, 1), new Vector2(560, -160), new Vector2(600, 40));
        overlay.accentChip = Widgets.Panel(c, "Accent", UITheme.Primary700, 0);
        overlay.accentChip.RectTransform.Place(new Vector2(0, 1), new Vector2(276, -216), new Vector2(12, 36));
        overlay.difficultyInfoText = Widgets.Label(c, "", 26, UITheme.Primary1000, size: new Vector2(560, 40));
        overlay.difficultyInfoText.RectTransform.Place(new Vector2(0, 1), new Vector2(574, -216), new Vector2(560, 40));

        var offsetCaption = Widgets.Label(c, "Level offset", 24, UITheme.Muted, HorizontalAlignment.Center, new Vector2(860, 36));
        offsetCaption.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -318), new Vector2(860, 36));
        var offsets = Widgets.Element(c, "Offset");
        offsets.Place(new Vector2(0.5f, 1), new Vector2(0, -376), new Vector2(760, 64));
        var row = offsets.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12;
        row.ChildAlignment = new Vector2(0.5f, 0.5f);
        // The row is filled from left to right in order of creation, which is why the nudges come
        // in two loops with the field between them: -0.1, -0.01, field, +0.01, +0.1. The widths
        // add up to 4 * 124 + 200 + 4 * 12 = 744, inside the row's 760.
        var nudges = new List<(Button, float)>();
        foreach (var amount in new[] { -0.1f, -0.01f })
            nudges.Add((Nudge(offsets, amount), amount));
        overlay.offsetInput = Widgets.TextInput(offsets, "0.00s", 200);
        overlay.offsetInput.RectTransform.SizeDelta = new Vector2(200, 64);
        foreach (var amount in new[] { 0.01f, 0.1f })
            nudges.Add((Nudge(offsets, amount), amount));
        // Copied after both loops, since ToArray takes only what the list holds by then.
        // PauseOverlay.Start goes through these pairs to bind each button to its amount.
        overlay.nudges = nudges.ToArray();

        var commands = Widgets.Element(c, "Commands");
        // Four buttons and the three gaps between them: 4 * 200 + 3 * 16 = 848, which fits the
        // card's 900. A fifth command needs both counts raised, and the gap of 16 must match the
        // row's Spacing below.
        commands.Place(new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(4 * CommandSize.X + 3 * 16, CommandSize.Y));
        var commandRow = commands.GameObject.AddComponent<HorizontalLayoutGroup>();
        commandRow.Spacing = 16;
        commandRow.ChildAlignment = new Vector2(0.5f, 0.5f);
        overlay.resumeButton = Command(commands, "Resume", UITheme.Primary700.WithAlpha(0.9f));
        overlay.restartButton = Command(commands, "Restart", UITheme.Control);
        overlay.practiceButton = Command(commands, "Practice", UITheme.Control);
        overlay.quitButton = Command(commands, "Quit", UITheme.Control);

        // Fixed text with no link to the key handling, so it has to be edited by hand when a key
        // changes.
        var keys = Widgets.Label(c, "P resumes · Escape quits · Tab moves · Return presses", 20, UITheme.Muted,
            HorizontalAlignment.Center, new Vector2(860, 30));
        keys.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(860, 30));
        return overlay;
    }

    private static Button Nudge(RectTransform parent, float amount)
    {
        // The sign is written separately from the absolute value so that positive amounts show a
        // plus. Amounts nearer to zero than 0.05 get two decimals, the others one: 0.01 gives
        // "+0.01" and -0.1 gives "-0.1". One decimal would turn 0.01 into "+0.0".
        var text = (amount > 0 ? "+" : "-") + Math.Abs(amount).ToString(amount is > -0.05f and < 0.05f ? "0.00" : "0.0", System.Globalization.CultureInfo.InvariantCulture);
        var button = Widgets.Button(parent, text, new Vector2(124, 64));
        Widgets.LabelOf(button)!.FontSize = 26;
        return button;
    }

    private static Button Command(RectTransform parent, string text, Color color)
    {
        var button = Widgets.Button(parent, text, CommandSize);
        button.GameObject.GetComponent<Image>()!.Color = color;
        // Image and button are given the same colour; change both together.
        button.BaseColor = color;
        Widgets.LabelOf(button)!.FontSize = 30;
        return button;
    }

    private static PracticeOverlay PracticeBar(RectTransform root, CameraManager? camera)
    {
        var bar = Widgets.Panel(root, "PracticeOverlay", UITheme.Surface.WithAlpha(0.94f), 0);
        var rect = bar.RectTransform;
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(0, PracticeBarHeight);
        rect.AnchoredPosition = Vector2.Zero;
        var practice = bar.GameObject.AddComponent<PracticeOverlay>();

        practice.startText = Widgets.Label(rect, "0:00", 26, UITheme.Primary1000, HorizontalAlignment.Right, new Vector2(100, 44));
        practice.startText.RectTransform.Place(new Vector2(0, 1), new Vector2(80, -50), new Vector2(100, 44));
        practice.endText = Widgets.Label(rect, "0:00", 26, UITheme.Primary1000, HorizontalAlignment.Left, new Vector2(100, 44));
        practice.endText.RectTransform.Place(new Vector2(1, 1), new Vector2(-80, -50), new Vector2(100, 44));

        // The limits of 0 to 1 only hold until PracticeOverlay.SetLimits puts in 0 to the track's
        // duration. From then on the values are seconds, so the KeyStep of 1 below moves a handle
        // by one second.
        var range = Widgets.RangeSlider(rect, 100, 0, 1, 0, 1);
        range.RectTransform.AnchorMin = new Vector2(0, 1);
        range.RectTransform.AnchorMax = new Vector2(1, 1);
        range.RectTransform.Pivot = new Vector2(0.5f, 1);
        // Relative to the bar's width: 340 units less, centred, which leaves 170 on each side for
        // the time labels.
        range.RectTransform.SizeDelta = new Vector2(-340, 56);
        range.RectTransform.AnchoredPosition = new Vector2(0, -22);
        range.KeyStep = 1;
        practice.audioPositionSlider = range;

        var marker = Widgets.Panel(range.RectTransform, "PausePosition", UITheme.Primary1000, 2);
        marker.RaycastTarget = false;
        // Anchored to the slider's left end because PracticeOverlay.Show sets the position as a
        // distance from there, the slider's width times the played share. At 30 s of a 120 s track
        // on a slider 800 wide, that is 200. The marker must stay a direct child of the slider, as
        // Show takes the width from its parent.
        marker.RectTransform.AnchorMin = marker.RectTransform.AnchorMax = new Vector2(0, 0.5f);
        marker.RectTransform.Pivot = new Vector2(0.5f, 1);
        marker.RectTransform.SizeDelta = new Vector2(4, 14);
        practice.pausePositionIndicator = marker.RectTransform;

        var controls = Widgets.Element(rect, "Controls");
        // Narrow enough for a portrait window (about 980 units wide at the default interface scale).
        controls.Place(new Vector2(0.5f, 0), new Vector2(0, 58), new Vector2(860, 72));
        var row = controls.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12;
        row.ChildAlignment = new Vector2(0.5f, 0.5f);
        var caption = Widgets.Label(controls, "Speed", 26, UITheme.Muted, HorizontalAlignment.Right, new Vector2(100, 72));
        caption.RectTransform.SizeDelta = new Vector2(100, 72);
        // The starting speed of 1 is replaced by the one in the settings when SetLimits runs,
        // without raising ValueChanged.
        practice.speedSlider = Widgets.Slider(controls, 240, PracticeOverlay.MinimumSpeed, PracticeOverlay.MaximumSpeed, 1);
        practice.speedSlider.RectTransform.SizeDelta = new Vector2(240, 72);
        practice.speedSlider.KeyStep = 0.05f;
        practice.speedText = Widgets.Label(controls, "x1.00", 28, UITheme.Primary1000, size: new Vector2(100, 72));
        practice.restartButton = Command(controls, "Play range", UITheme.Primary700.WithAlpha(0.9f));
        practice.exitButton = Command(controls, "Quit", UITheme.Control);
        // Narrower than CommandSize so that the row fits: 100 + 240 + 100 + 2 * 180 + 4 * 12 = 848
        // of 860, where buttons of 200 would need 888.
        practice.restartButton.RectTransform.SizeDelta = practice.exitButton.RectTransform.SizeDelta = new Vector2(180, 72);

        if (camera is not null)
        {
            // The camera gets the heights now, ahead of PracticeOverlay.Show, which calls its
            // ExpandMargin.
            camera.practiceBarHeight = PracticeBarHeight;
            camera.practiceCanvasHeight = UIManager.ReferenceHeight;
        }
        // Switched off once everything is in place; PracticeOverlay.Show turns it on. Its controls
        // are bound by an explicit call to Initialize, so they do not depend on a Start here.
        bar.GameObject.SetActive(false);
        return practice;
    }
}
