/*
 * Assembles the preview scene: a camera, then one object holding the managers and the builder of
 * the chosen page. The theme manager is added first because both builders take its instance in
 * Start. When a screenshot path is given, a further component saves the picture and ends the
 * program.
 */
using System.Numerics;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Text;
using Rondo.Game.Gameplay.Theme;
using SettingsDocument = Rondo.Core.Settings.Settings;

namespace Rondo.Game.Preview;

/// <summary>Builds the preview: the camera and the theme first, the rest once the theme is awake.</summary>
public static class ThemePreviewScene
{
    public static void Build(string? shot, Func<RenderPipeline?> pipeline, bool effectsPage = false)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 6.3f;
        camera.ClearColor = new Color(0.035f, 0.04f, 0.07f);
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);

        // The settings get their own folder under the temporary path, apart from the program's
        // data folder. Creating it again on a later run does nothing.
        var folder = Path.Combine(Path.GetTempPath(), "rondo-preview-settings");
        Directory.CreateDirectory(folder);
        var settings = new SettingsDocument(folder, UnknownDisplay.Instance);
        var managers = new GameObject("Managers");
        var theme = managers.AddComponent<ThemeManager>();
        theme.settings = settings;
        if (effectsPage)
        {
            managers.AddComponent<Gameplay.Effects.Vfx>().settings = settings;
            managers.AddComponent<EffectsPreviewBuilder>();
        }
        else
        {
            managers.AddComponent<ThemePreviewBuilder>().settings = settings;
        }
        if (shot is not null)
        {
            var taker = managers.AddComponent<PreviewScreenshot>();
            taker.path = shot;
            taker.pipeline = pipeline;
        }
    }
}

/// <summary>Saves one screenshot after the preview has run a while, then quits.</summary>
public sealed class PreviewScreenshot : Component
{
    public string path = "";
    public Func<RenderPipeline?> pipeline = () => null;
    private int _frames;
    private bool _requested;

    protected override void Update()
    {
        _frames++;
        // Waits for 45 updates and for the pipeline, which is asked for anew each time because it
        // may not exist yet when the scene is built.
        if (_requested || _frames < 45 || pipeline() is not { } p) return;
        _requested = true;
        // Subscribed before the request so the result cannot be missed. A failed shot quits too.
        p.ScreenshotTaken += saved =>
        {
            Console.WriteLine(saved is null ? "screenshot failed" : $"screenshot: {saved}");
            Application.Quit();
        };
        p.RequestScreenshot(path);
    }
}
