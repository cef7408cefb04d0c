using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Text;
using Rondo.Engine.UI;

namespace Rondo.Game.Hub.Home;

// The engine's widget builder, not the Hub's widgets namespace beside this one.
using Widgets = Rondo.Engine.UI.Widgets;

/// <summary>The first screen of the Hub: the game's name, the way to song selection, the version, and Quit.</summary>
public sealed class HomeScreen : Screen<HomeScreen, object>
{
    public Button? playButton;
    public Button? quitButton;
    public Label? versionText;

    public static void RegisterTemplate() => ScreenTemplates.Register(Build);

    private static HomeScreen Build(GameObject root)
    {
        var screen = ScreenTemplates.Prepare<HomeScreen>(root, out var content);
        screen.Content = content;

        var column = Widgets.Element(content, "Menu");
        column.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 420));
        var layout = column.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 14;
        layout.ChildAlignment = new Vector2(0.5f, 0.5f);

        var title = Widgets.Label(column, "<b>Rondo</b>", 96, HubColors.Title, HorizontalAlignment.Center, new Vector2(420, 130));
        title.RichText = true;
        screen.playButton = Widgets.Button(column, "Play", new Vector2(320, 60));
        Widgets.Localize(Widgets.LabelOf(screen.playButton)!, "HOME_PLAY");
        var settingsButton = Widgets.Button(column, "Settings", new Vector2(320, 52));
        Widgets.Localize(Widgets.LabelOf(settingsButton)!, "HOME_SETTINGS");
        settingsButton.Clicked += () => screen.NavigationContext?.Push<SettingScreens.SettingsScreen>();
        screen.quitButton = Widgets.Button(column, "Quit", new Vector2(320, 52));
        Widgets.Localize(Widgets.LabelOf(screen.quitButton)!, "HOME_QUIT");

        screen.versionText = Widgets.Label(content, "", 18, UITheme.Muted);
        screen.versionText.RichText = true;
        screen.versionText.RectTransform.Place(new Vector2(0, 0), new Vector2(24, 16), new Vector2(600, 30));

        screen.quitButton.Clicked += Application.Quit;
        return screen;
    }
}
