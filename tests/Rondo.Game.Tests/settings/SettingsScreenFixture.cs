using System.Numerics;
using System.Text.Json;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Input;
using Rondo.Engine.Localisation;
using Rondo.Engine.Scenes;
using Rondo.Engine.UI;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub;
using Rondo.Game.Hub.Home;
using Rondo.Game.SettingScreens;

namespace Rondo.Game.Tests.SettingScreens;

/// <summary>
/// A headless 1920×1080 Hub with the home screen at the bottom and a settings document of its own in a fresh folder;
/// helpers that point at interface elements and press keys as a player does.
/// </summary>
public sealed class SettingsScreenFixture : MenuPlayer, IDisposable
{
    public const string SceneName = "SettingsScreenTest";
    public const float Frame = 1f / 60f;

    public readonly HeadlessHost host = new(screenWidth: 1920, screenHeight: 1080);
    public readonly string folder = Path.Combine(Path.GetTempPath(), "rondo-settings-screen-" + Guid.NewGuid().ToString("N"));
    public readonly Core.Settings.Settings settings;
    public Navigation navigation = null!;

    public SettingsScreenFixture() : this(UnknownDisplay.Instance) { }

    /// <summary>A fixture whose settings read their frame rates from <paramref name="display"/>.</summary>
    public SettingsScreenFixture(IDisplayModeSource display)
    {
        Directory.CreateDirectory(folder);
        Localization.Reset();
        Localization.SelectLocale(Localization.English);
        settings = Core.Settings.Settings.LoadOrCreateNew(folder, display);
        // Not a first start: the calibration suggestion would cover the home screen (its own tests show it).
        settings.Judgement.CalibrationSuggested.SetWithoutNotify(true);
        Persistent.Settings = settings;
        SettingsScreen.SelectedGroupIndex = 0;
        HubScene.Register();
        Navigation.InitializeScreenPrefabs();
        SceneManager.Register(SceneName, _ =>
        {
            navigation = new GameObject("Hub").AddComponent<Navigation>();
            navigation.Push<HomeScreen>(null, animate: false);
        });
        host.Start(SceneName);
        host.Step();
    }

    public override ScriptedInput Input => host.Input;

    protected override string SettingsFolder => folder;

    protected override void NextFrame() => Step();

    public void Step(int frames = 1) => host.Step(frames, Frame);

    /// <summary>Steps past any entry or exit animation.</summary>
    public void Settle() => Step(30);

    public SettingsScreen OpenSettings(int tab)
    {
        SettingsScreen.SelectedGroupIndex = tab;
        navigation.Push<SettingsScreen>(null);
        Settle();
        var screen = navigation.Created<SettingsScreen>()!;
        screen.SelectTab(tab);
        Settle();
        return screen;
    }

    /// <summary>The row of a setting on the open list.</summary>
    public static SettingsItemWrapper Row(IEnumerable<SettingsItemWrapper> rows, Config config) =>
        rows.Single(r => ReferenceEquals(r.Config, config));

    public static T Control<T>(IEnumerable<SettingsItemWrapper> rows, Config config) where T : SettingsItem =>
        (T)Row(rows, config).Control!;

    public void Dispose()
    {
        host.Dispose();
        Persistent.Settings = null!;
        Localization.Reset();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
