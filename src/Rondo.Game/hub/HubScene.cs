using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Scenes;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub.Home;
using Rondo.Game.Hub.Popups;

namespace Rondo.Game.Hub;

/// <summary>The "Hub" scene: a camera that clears to the Hub's background, the navigation and its start sequence.</summary>
public static class HubScene
{
    public static string Name => Persistent.HubSceneName;

    /// <summary>The Hub's background colour (the play field's night blue).</summary>
    public static readonly Color Background = new(0.035f, 0.04f, 0.075f, 1);

    /// <summary>Registers the templates of the screens and transitions this assembly defines (before <see cref="Navigation.InitializeScreenPrefabs"/>).</summary>
    public static void Register()
    {
        HomeScreen.RegisterTemplate();
        MessagePopup.RegisterTemplate();
        ConfirmationPopup.RegisterTemplate();
        TextPromptPopup.RegisterTemplate();
        InstallErrorPopup.RegisterTemplate();
        ReloadPopupScreen.RegisterTemplate();
        ArchiveInstallationScreen.RegisterTemplate();
        Install.DownloadScreen.RegisterTemplate();
        Playlists.LevelOptionsPopup.RegisterTemplate();
        Playlists.AddToPlaylistScreen.RegisterTemplate();
        SettingScreens.SettingScreenTemplates.Register();
        Transitions.TransitionTemplates.Register();
        SongSelect.SongSelectScreen.RegisterTemplates();
    }

    /// <summary>Registers the scene's builder.</summary>
    public static void RegisterScene() => SceneManager.Register(Name, Build);

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.ClearColor = Background;
        camera.Transform.LocalPosition = new Vector3(0, 0, -8);
        var hub = new GameObject("Hub");
        var navigation = hub.AddComponent<Navigation>();
        var startup = hub.AddComponent<Startup>();
        startup.navigationContext = navigation;
        var listener = hub.AddComponent<Install.InstallListener>();
        listener.navigation = navigation;
        listener.startup = startup;
        hub.AddComponent<HubMessages>().navigation = navigation;
    }
}
