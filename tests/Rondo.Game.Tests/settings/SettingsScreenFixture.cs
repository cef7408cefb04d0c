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
public sealed class SettingsScreenFixture : IDisposable
{
    public const string SceneName = "SettingsScreenTest";
    public const float Frame = 1f / 60f;

    public readonly HeadlessHost host = new(screenWidth: 1920, screenHeight: 1080);
    public readonly string folder = Path.Combine(Path.GetTempPath(), "rondo-settings-screen-" + Guid.NewGuid().ToString("N"));
    public readonly Core.Settings.Settings settings;
    public Navigation navigation = null!;

    public SettingsScreenFixture()
    {
        Directory.CreateDirectory(folder);
        Localization.Reset();
        Localization.SelectLocale(Localization.English);
        settings = Core.Settings.Settings.LoadOrCreateNew(folder, UnknownDisplay.Instance);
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

    public ScriptedInput Input => host.Input;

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

    /// <summary>Scrolls the element into view and returns its centre in drawable pixels.</summary>
    public Vector2 PixelOf(RectTransform rect, float fx = 0.5f, float fy = 0.5f)
    {
        ScrollView.RevealInAncestors(rect);
        Step(2);
        var (min, max) = rect.Rect;
        var local = min + (max - min) * new Vector2(fx, fy);
        return Vector2.Transform(local, rect.LocalToPixels);
    }

    public void Click(RectTransform rect, float fx = 0.5f, float fy = 0.5f)
    {
        var at = PixelOf(rect, fx, fy);
        Input.Down(1, at).Up(1, at);
        Step();
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Input.Down(1, from);
        Step();
        for (var i = 1; i <= steps; i++)
        {
            Input.Move(1, Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        Input.Up(1, to);
        Step();
    }

    public void Press(Key key)
    {
        Input.KeyDown(key).KeyUp(key);
        Step();
    }

    public void Type(string text)
    {
        Input.Type(text);
        Step();
    }

    /// <summary>Focuses a control as Tab would (shown, scrolled into view).</summary>
    public void Focus(Selectable selectable)
    {
        UIInput.SetFocus(selectable);
        Step();
    }

    /// <summary>The member as it stands in settings.json now.</summary>
    public JsonElement Stored(string group, string member)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, Core.Settings.Settings.FileName)));
        return document.RootElement.GetProperty(group).GetProperty(member).Clone();
    }

    public void Dispose()
    {
        host.Dispose();
        Persistent.Settings = null!;
        Localization.Reset();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
