using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Scenes;

namespace Rondo.Game.Preview;

/// <summary>
/// "--sample theme": a window showing every note kind of both skins, the ring, sensors, judgement words,
/// slide arrows and effects on one screen. "--shot FILE" saves a screenshot after a second and quits;
/// "--frames N" stops after N frames; "--size WxH" sets the window; "--page effects" shows the effects page
/// (ring styles, clear animations, slide judgement plates, badges and bursts).
/// </summary>
public static class ThemePreview
{
    public const string SceneName = "ThemePreview";

    public static int Run(IReadOnlyList<string> args)
    {
        var shot = Option(args, "--shot");
        var frames = int.TryParse(Option(args, "--frames"), out var f) ? f : 0;
        var (width, height) = (1920, 1080);
        if (Option(args, "--size") is { } size && size.Split('x') is [var w, var h] && int.TryParse(w, out var wi) && int.TryParse(h, out var hi))
            (width, height) = (wi, hi);

        RenderPipeline? pipeline = null;
        var effects = Option(args, "--page") == "effects";
        SceneManager.Register(SceneName, _ => ThemePreviewScene.Build(shot, () => pipeline, effects));
        return Application.Run(new ApplicationOptions
        {
            Name = "Rondo",
            DataPath = Rondo.Core.DataFolder.Path,
            Width = width,
            Height = height,
            FirstScene = SceneName,
            MaxFrames = frames,
            CreatePipeline = () => pipeline = new RenderPipeline(),
        });
    }

    private static string? Option(IReadOnlyList<string> args, string name)
    {
        for (var i = 0; i + 1 < args.Count; i++)
            if (args[i] == name) return args[i + 1];
        return null;
    }
}
