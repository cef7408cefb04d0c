using Rondo;
using Rondo.Audio;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Logging;
using Rondo.Engine.Scenes;
using Rondo.Game.Gameplay;
using Rondo.Game.Gameplay.Flow;
using Rondo.Engine.UI;
using Rondo.Game.Preview;
using Rondo.Samples;

// Samples for developers: "--sample engine", "--sample graphics", "--sample theme" (note art), "--sample gallery" (interface widgets).
if (args.Length >= 2 && args[0] == "--sample")
{
    switch (args[1])
    {
        case "engine":
            return EngineSample.Run(args[2..]);
        case "graphics":
            return GraphicsSample.Run(args[2..]);
        case "theme":
            return ThemePreview.Run(args[2..]);
        case "gallery":
            WidgetGallery.Register();
            return Application.Run(new ApplicationOptions { Name = "Rondo", FirstScene = WidgetGallery.SceneName, CreatePipeline = () => new RenderPipeline() });
        default:
            Console.Error.WriteLine($"Unknown sample '{args[1]}'. Samples: engine, graphics, theme, gallery");
            return 2;
    }
}

LaunchOptions options;
try
{
    options = LaunchOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
Launch.Options = options;

Application.AddStartupHook(StartupPhase.SubsystemRegistration, static () =>
{
    EngineLog.InstallCoreSink();
    // The settings, the library and the play all live in the engine's data folder.
    Rondo.Core.DataFolder.Path = Application.PersistentDataPath;
});
Application.AddStartupHook(StartupPhase.BeforeSplashScreen, static () =>
{
    AudioSystem.ApplicationEvents = new ApplicationAudioEvents();
    AudioSystem.Initialize(Rondo.Core.Settings.Settings.Default.Mixer);
});
Application.AddStartupHook(StartupPhase.BeforeSceneLoad, static () =>
{
    Persistent.Initialize(Application.PersistentDataPath);

    SceneManager.Register(Boot.SceneName, Boot.Build);
    SceneManager.Register(Persistent.GameplaySceneName, static scene =>
    {
        GameplayScene.Build(scene);
        new GameObject("Keys").AddComponent<PlayKeys>();
    });
    SceneManager.Register(Persistent.ResultsSceneName, EndScreen.Build);
    // No menus yet: leaving the play leaves the program.
    SceneManager.Register(Persistent.HubSceneName, static _ => Application.Quit());
});

return Application.Run(new ApplicationOptions
{
    Name = "Rondo",
    Width = 1280,
    Height = 720,
    FirstScene = Boot.SceneName,
    CreatePipeline = static () => new RenderPipeline(),
});

