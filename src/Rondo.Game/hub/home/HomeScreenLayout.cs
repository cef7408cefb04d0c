/*
 * Creates the home screen's objects under a given root and stores the controls that HomeScreen
 * uses later in that screen's fields. Most labels get a literal text first and are then tied to a
 * localisation key. The click handlers come from HomeScreen.Wire, which Build calls last because
 * it reads those fields; only the settings button is hooked up here. Afterwards HomeScreen drives
 * what was built: Start fills the version text and hides the update group, ShowNotice reveals it,
 * and Update toggles the Escape hint.
 */
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Text;
using Rondo.Engine.UI;

namespace Rondo.Game.Hub.Home;

// The Hub has a Widgets namespace of its own; this file means the toolkit's factory.
using Widgets = Rondo.Engine.UI.Widgets;

/// <summary>
/// Builds the home screen: the ring of the play field drawn large behind a centred column (name, tag line, Play,
/// the outside pages, Quit), the version at the bottom left and the update notice at the bottom right.
/// </summary>
internal static class HomeScreenLayout
{
    private static readonly Color Magenta = new(0.9568627f, 0f, 0.7058824f, 1f);

    public static HomeScreen Build(GameObject root)
    {
        var screen = ScreenTemplates.Prepare<HomeScreen>(root, out var content);

        // The ring: a large outline in the theme's yellow, a fainter one inside it, eight button marks.
        var ring = Widgets.Element(content, "Ring");
        ring.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(640, 640));
        Disc(ring, 640, 3, HubColors.Title with { A = 0.22f });
        Disc(ring, 560, 1, HubColors.Title with { A = 0.1f });
        for (var i = 0; i < 8; i++)
        {
            // Starts half a step off the vertical, so no mark sits at the very top. Sine for x and
            // cosine for y run the angle clockwise from there: i = 0 gives 22.5 degrees, about
            // (122, 296) at radius 320.
            var angle = MathF.PI / 8 + i * MathF.PI / 4;
            var mark = Disc(ring, 22, 0, (i % 2 == 0 ? HubColors.Accent : Magenta) with { A = 0.55f });
            // Replaces the centred position Disc has just set; 320 is half the outer outline's
            // diameter of 640, so the marks sit on that line.
            mark.RectTransform.AnchoredPosition = new Vector2(MathF.Sin(angle), MathF.Cos(angle)) * 320;
        }

        var menu = Widgets.Element(content, "Menu");
        // The column nearly fills this height: its ten children add up to 536 and nine gaps of 14
        // to 126, so 662 of 680. Another 48-high button would need 724.
        menu.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(440, 680));
        screen.Content = menu;
        var layout = menu.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 14;
        layout.ChildAlignment = new Vector2(0.5f, 0.5f);

        var title = Widgets.Label(menu, "<b>Rondo</b>", 104, HubColors.Title, HorizontalAlignment.Center, new Vector2(440, 132));
        title.RichText = true;
        var tagline = Widgets.Label(menu, "Play to the ring", 22, UITheme.Muted, HorizontalAlignment.Center, new Vector2(440, 40));
        Widgets.Localize(tagline, "HOME_TAGLINE");
        Widgets.Element(menu, "Gap", new Vector2(10, 12));

        screen.playButton = Widgets.Button(menu, "Play", new Vector2(320, 64));
        screen.playButton.BaseColor = HubColors.Accent;
        var playLabel = Widgets.LabelOf(screen.playButton)!;
        playLabel.Color = HubColors.OnAccent;
        playLabel.FontSize = 28;
        playLabel.RichText = true;
        Widgets.Localize(playLabel, "HOME_PLAY");

        screen.installButton = Widgets.Button(menu, "Install levels…", new Vector2(320, 48));
        Widgets.Localize(Widgets.LabelOf(screen.installButton)!, "HOME_INSTALL");

        var settingsButton = Widgets.Button(menu, "Settings", new Vector2(320, 48));
        Widgets.Localize(Widgets.LabelOf(settingsButton)!, "HOME_SETTINGS");
        // The navigation is looked up at the click, not while building; without one the click does
        // nothing.
        settingsButton.Clicked += () => screen.NavigationContext?.Push<SettingScreens.SettingsScreen>();
        screen.guideButton = Widgets.Button(menu, "Guide", new Vector2(320, 48));
        Widgets.Localize(Widgets.LabelOf(screen.guideButton)!, "HOME_WIKI");
        screen.communityButton = Widgets.Button(menu, "Community", new Vector2(320, 48));
        Widgets.Localize(Widgets.LabelOf(screen.communityButton)!, "HOME_COMMUNITY");
        screen.supportButton = Widgets.Button(menu, "Support the project", new Vector2(320, 48));
        Widgets.Localize(Widgets.LabelOf(screen.supportButton)!, "HOME_DONATE");
        screen.quitButton = Widgets.Button(menu, "Quit", new Vector2(320, 48));
        Widgets.Localize(Widgets.LabelOf(screen.quitButton)!, "HOME_QUIT");

        screen.escapeHint = Widgets.Label(content, "Press Escape again to quit", 20, HubColors.Title, HorizontalAlignment.Center);
        screen.escapeHint.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 64), new Vector2(600, 32));
        Widgets.Localize(screen.escapeHint, "HOME_ESCAPE_AGAIN");
        // Stays hidden until HomeScreen.Update sees a first Escape press, and is hidden again when
        // the window runs out.
        screen.escapeHint.GameObject.SetActive(false);

        screen.versionText = Widgets.Label(content, "", 18, UITheme.Muted);
        // Needed because HomeScreen.Start writes a text with a bold tag.
        screen.versionText.RichText = true;
        screen.versionText.RectTransform.Place(new Vector2(0, 0), new Vector2(24, 16), new Vector2(600, 30));

        var update = Widgets.Element(content, "Update");
        update.Place(new Vector2(1, 0), new Vector2(-24, 14), new Vector2(360, 48));
        screen.updateGroup = update.GameObject.AddComponent<CanvasGroup>();
        var updateLayout = update.GameObject.AddComponent<HorizontalLayoutGroup>();
        // Right-aligned, so the button keeps to the corner when ShowNotice changes its width to
        // suit the label.
        updateLayout.ChildAlignment = new Vector2(1, 0.5f);
        screen.updateButton = Widgets.Button(update, "Update available", new Vector2(240, 44));
        screen.updateButton.BaseColor = HubColors.Title;
        Widgets.LabelOf(screen.updateButton)!.Color = HubColors.OnAccent;
        Widgets.Localize(Widgets.LabelOf(screen.updateButton)!, "HOME_UPDATE_AVAILABLE");

        screen.calibrationSuggestion = root.AddComponent<Calibration.CalibrationSuggestion>();
        // Must follow the assignments above: Wire dereferences the play, quit, install and update
        // buttons without a null check.
        screen.Wire();
        return screen;
    }

    private static Image Disc(RectTransform parent, int diameter, int stroke, Color colour)
    {
        var image = Widgets.Element(parent, "Disc", new Vector2(diameter)).GameObject.AddComponent<Image>();
        // The radius is a whole-number division, so an odd diameter would lose half a unit.
        image.Sprite = UISprites.Circle(diameter / 2, stroke);
        image.Color = colour;
        // Keeps the decoration from catching pointer input.
        image.RaycastTarget = false;
        image.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(diameter));
        return image;
    }
}
