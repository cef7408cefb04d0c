using Rondo;
using Rondo.Audio;
using Rondo.Core;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Logging;
using Rondo.Engine.Resources;
using Rondo.Engine.Scenes;
using Rondo.Game.Gameplay;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.Theme;
using Rondo.Game.Hub;
using Rondo.Game.Hub.Install;
using Rondo.Engine.UI;
using Rondo.Game.Preview;
using Rondo.Instance;
using Rondo.Samples;
using Rondo.Window;

// The frame-rate list is built from the display the window opens on when the settings are first read; nothing asks
// SDL before then.
Rondo.Core.Settings.Graphics.DisplayModeSource = Rondo.Engine.Display.SdlDisplayModes.Instance;

// Samples for developers: "--sample engine", "--sample graphics", "--sample theme" (note art), "--sample gallery" (interface widgets), "--sample lists" (recycling lists and covers), "--sample settings" (the settings and mod screens).
if (args.Length >= 1 && args[0] == "--sample")
{
    if (args.Length < 2)
    {
        Console.Error.WriteLine("--sample needs a name. Samples: engine, graphics, theme, gallery, lists, settings");
        return 2;
    }
    switch (args[1])
    {
        case "engine":
            return RunWindow(() => EngineSample.Run(args[2..]));
        case "graphics":
            return RunWindow(() => GraphicsSample.Run(args[2..]));
        case "theme":
            Application.AddStartupHook(StartupPhase.AfterSceneLoad, static () => WindowKeys.Install(escapeQuits: true));
            return RunWindow(() => ThemePreview.Run(args[2..]));
        case "lists":
            return RunWindow(() => ListsSample.Run(args[2..]));
        case "settings":
            return RunWindow(() => SettingsSample.Run(args[2..]));
        case "gallery":
            WidgetGallery.Register();
            Application.AddStartupHook(StartupPhase.AfterSceneLoad, static () => WindowKeys.Install(escapeQuits: true));
            return RunWindow(() => Application.Run(new ApplicationOptions
            {
                Name = "Rondo",
                DataPath = DataFolder.Path,
                FirstScene = WidgetGallery.SceneName,
                CreatePipeline = static () => new RenderPipeline(),
            }));
        default:
            Console.Error.WriteLine($"Unknown sample '{args[1]}'. Samples: engine, graphics, theme, gallery, lists, settings");
            return 2;
    }
}

var parse = LaunchOptions.Parse(args);
if (parse.Options is not { } options)
{
    Console.Error.WriteLine(parse.Error);
    Console.Error.WriteLine("Rondo --help lists the options.");
    return 2;
}
if (options.Help)
{
    Console.Out.WriteLine(LaunchOptions.Usage);
    return 0;
}
Launch.Options = options;

// One copy per data folder: a second one would save its records over the first's.
var dataPath = DataFolder.Path;
SingleInstance? claim;
try
{
    claim = SingleInstance.TryClaim(dataPath);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Rondo cannot use its data folder \"{dataPath}\": {e.Message}");
    return 1;
}
using var instance = claim;
if (instance is null)
    return SecondStart.Run(dataPath, options.OpenedFiles);

// The settings document loads on a worker while the window opens (it reads the display's rates through the main
// thread); the start-up waits for it before the first scene, and the window opens at the size the file stores.
var settingsLoad = SettingsPreload.Start();
// SDL and the GL driver are loaded on another worker while the main thread prepares the window's start.
Rondo.Engine.Platform.NativePreload.Start();

StartupHooks.Install(
    awaitSettings: () => settingsLoad.Wait(),
    initializeAudio: static () =>
    {
        AudioSystem.ApplicationEvents = new ApplicationAudioEvents();
        // The effects decode on workers: the window's first frame does not wait for them, a play does.
        AudioSystem.Initialize(Persistent.Settings.Mixer, effectsInBackground: true);
    },
    // Painted once per build and kept in the data folder; read (or painted) on workers once the first screen shows.
    prepareArt: () => ThemeArt.KeepIn(Path.Combine(dataPath, ThemeArt.CacheFolderName)),
    // Later copies hand their files over into the same queue as files dropped on the window.
    listenForHandOvers: () => instance.Listen(static item =>
    {
        // A rondo: link waits for the Hub to ask about it; a file joins the dropped files.
        if (HubInstallation.HandOver(item))
            Log.Info($"Opened by another start of Rondo: {item}");
        else
            Log.Warning($"Another start of Rondo handed over \"{item}\", which is neither a file nor a rondo link.");
    }));
Application.AddStartupHook(StartupPhase.AfterSceneLoad, static () => Rondo.Game.SettingScreens.DesktopSettings.Apply(Persistent.Settings));
// On another display the list is that display's, and the chosen rate is looked up in it again.
Rondo.Engine.Display.SdlDisplayModes.DisplayChanged += static () => Persistent.Settings.Graphics.ReadDisplayAgain();
Application.Quitting += () =>
{
    var (width, height) = Application.WindowSize;
    new WindowMemory(width, height, Application.FullScreen).Save(dataPath);
};

// The engine queues the files among the arguments itself; the links are the Hub's to ask about.
foreach (var item in options.OpenedFiles)
{
    if (Rondo.Core.Library.Download.DeepLink.IsLink(item))
        HubInstallation.HandOver(item);
}

var remembered = WindowMemory.Load(dataPath);
var window = WindowStart.Choose(StoredWindow.Peek(dataPath), remembered);
// Should the loaded document disagree with what the file seemed to hold (the loader refused what looked readable), it wins.
settingsLoad.Loaded += settings => WindowStart.Choose(StoredWindow.Of(settings), remembered).ApplyOver(window);
return RunWindow(() => Application.Run(new ApplicationOptions
{
    Name = "Rondo",
    DataPath = dataPath,
    Width = window.Width,
    Height = window.Height,
    FullScreen = window.FullScreen,
    // A level, difficulty or auto-play on the command line is a developer's shortcut straight into a play.
    FirstScene = options.StartsPlay ? Boot.SceneName : HubScene.Name,
    Arguments = options.OpenedFiles,
    // The first frame, drawn before the first scene is built, is the Hub's background.
    CreatePipeline = static () => new RenderPipeline { EmptyColor = HubScene.Background },
}));

// The window's start-up failures are the player's to read, not a crash with a stack trace.
static int RunWindow(Func<int> run)
{
    try
    {
        return run();
    }
    catch (DisplayUnavailableException e)
    {
        Log.Error(e.Message);
        Console.Error.WriteLine(StartMessages.NoDisplay);
        return 1;
    }
    catch (InvalidOperationException e)
    {
        Log.Error("Opening the window", e);
        Console.Error.WriteLine("Rondo could not open its window: " + e.Message);
        return 1;
    }
}
