using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Game.Gameplay.Effects;
using Rondo.Game.Gameplay.Theme;
using SettingsDocument = Rondo.Core.Settings.Settings;

namespace Rondo.Game.Tests.Gameplay.Theme;

/// <summary>A headless engine with a theme manager over a settings document of its own.</summary>
public class ThemeScene : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "rondo-theme-" + Guid.NewGuid().ToString("N"));

    public ThemeScene()
    {
        Directory.CreateDirectory(_folder);
        Settings = new SettingsDocument(_folder, UnknownDisplay.Instance);
        Host = new HeadlessHost();
    }

    public HeadlessHost Host { get; }

    public SettingsDocument Settings { get; }

    /// <summary>Creates the manager (after the settings are as the test wants them).</summary>
    public ThemeManager CreateTheme()
    {
        var go = new GameObject("Theme");
        ThemeManager theme;
        using (ConstructionScope.Begin())
        {
            theme = go.AddComponent<ThemeManager>();
            theme.settings = Settings;
        }
        return theme;
    }

    /// <summary>Creates the theme and the effects, and runs one frame so both have started.</summary>
    public Vfx CreateEffects()
    {
        var go = new GameObject("Managers");
        Vfx vfx;
        using (ConstructionScope.Begin())
        {
            go.AddComponent<ThemeManager>().settings = Settings;
            vfx = go.AddComponent<Vfx>();
            vfx.settings = Settings;
        }
        Host.Step();
        return vfx;
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
