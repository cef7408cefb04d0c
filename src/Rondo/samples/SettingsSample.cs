/*
 * Turns a few command-line switches into startup hooks and one registered scene, then hands
 * control to the engine loop. Run passes the parsed values to Build through the closure of the
 * BeforeSceneLoad hook, except the scroll flag, which travels in a static field. Build creates the
 * camera and the navigation and pushes the screens from back to front, so closing one uncovers the
 * one beneath. ScrollToEnd is attached only on request and acts a fixed number of frames later.
 */
using System.Numerics;
using Rondo.Audio;
using Rondo.Core;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Logging;
using Rondo.Engine.Scenes;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub;
using Rondo.Game.Hub.Home;
using Rondo.Game.SettingScreens;

namespace Rondo.Samples;

/// <summary>
/// The settings screen (or, with "--mods", the mod selection screen; "--mod NAME" that mod's options) over the home
/// screen, with the real settings document of the data folder, the language, frame rate and window settings applied
/// as in the game. "--tab N" opens tab N, "--end" shows the end of the list. Back or Escape closes it.
/// </summary>
internal static class SettingsSample
{
    public const string SceneName = "SettingsSample";

    private static bool s_scrollToEnd;

    public static int Run(string[] args)
    {
        var tab = 0;
        var at = Array.IndexOf(args, "--tab");
        // A value that does not parse leaves tab at 0, the same as no switch, and a trailing
        // "--tab" without a value is ignored.
        if (at >= 0 && at + 1 < args.Length) int.TryParse(args[at + 1], out tab);
        var mods = Array.IndexOf(args, "--mods") >= 0;
        s_scrollToEnd = Array.IndexOf(args, "--end") >= 0;
        var modAt = Array.IndexOf(args, "--mod");
        var modName = modAt >= 0 && modAt + 1 < args.Length ? args[modAt + 1] : null;
        Application.AddStartupHook(StartupPhase.SubsystemRegistration, static () => EngineLogSink.Install());
        Application.AddStartupHook(StartupPhase.AfterAssembliesLoaded, static () =>
        {
            HubScene.Register();
            Navigation.InitializeScreenPrefabs();
        });
        Application.AddStartupHook(StartupPhase.BeforeSplashScreen, static () =>
        {
            AudioSystem.ApplicationEvents = new ApplicationAudioEvents();
            AudioSystem.Initialize(Persistent.Settings.Mixer);
        });
        // Not static like the other hooks: it captures tab, mods and modName. The tab index is
        // stored before the scene is registered, so it is in place when Build pushes the settings
        // screen.
        Application.AddStartupHook(StartupPhase.BeforeSceneLoad, () =>
        {
            Persistent.Initialize(DataFolder.Path);
            LocaleConfigurator.InitializeLocalization();
            ScreenConfigurator.InitializeGraphics();
            SettingsScreen.SelectedGroupIndex = tab;
            SceneManager.Register(SceneName, _ => Build(mods, modName));
        });
        Application.AddStartupHook(StartupPhase.AfterSceneLoad, static () => DesktopSettings.Apply(Persistent.Settings));
        return Application.Run(new ApplicationOptions
        {
            Name = "Rondo",
            DataPath = DataFolder.Path,
            FirstScene = SceneName,
            Width = Persistent.Settings.Graphics.WindowWidth.Value,
            Height = Persistent.Settings.Graphics.WindowHeight.Value,
            FullScreen = Persistent.Settings.Graphics.FullScreen.Value,
            CreatePipeline = static () => new RenderPipeline(),
        });
    }

    private static void Build(bool mods, string? modName)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.ClearColor = HubScene.Background;
        camera.Transform.LocalPosition = new Vector3(0, 0, -8);
        var navigation = new GameObject("Hub").AddComponent<Navigation>();
        navigation.Push<HomeScreen>(null, animate: false);
        // The name is matched without regard to case. An unknown name gives null and is then
        // treated as if "--mod" had not been passed.
        GameplayMod? mod = modName is null ? null
            : Persistent.Settings.Mods.All.FirstOrDefault(m => string.Equals(m.Identifier, modName, StringComparison.OrdinalIgnoreCase));
        // A mod that was found also gets the selection screen, so its options close back onto the
        // list.
        if (mods || mod is not null) navigation.Push<ModSelectionScreen>(null, animate: true);
        else navigation.Push<SettingsScreen>(null, animate: true);
        if (mod is not null) navigation.Push<ModOptionScreen>(mod, animate: true);
        // Must sit on the navigation's own object, because ScrollToEnd looks for Navigation there.
        if (s_scrollToEnd) navigation.GameObject.AddComponent<ScrollToEnd>();
    }

    /// <summary>"--end": shows the bottom of the open list once it is laid out.</summary>
    private sealed class ScrollToEnd : Component
    {
        private int _frames;

        protected override void Update()
        {
            // The equality test makes this run once, on the 20th update, so the user can scroll
            // freely afterwards.
            if (++_frames != 20) return;
            // A lookup that gives null fails the type test below and is skipped.
            foreach (var view in new[] { (Component?)GetNavigation()?.Created<SettingsScreen>()?.listing?.scrollRect, GetNavigation()?.Created<ModOptionScreen>()?.scrollRect })
                if (view is Rondo.Engine.UI.ScrollView scroll) scroll.VerticalNormalizedPosition = 0;
        }

        private Navigation? GetNavigation() => GameObject.GetComponent<Navigation>();
    }
}
