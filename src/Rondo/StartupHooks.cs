using Rondo.Audio;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.Logging;
using Rondo.Engine.Scenes;
using Rondo.Engine.Text;
using Rondo.Game.Gameplay;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub;
using Rondo.Game.Hub.Install;
using Rondo.Core.Library.Install;
using Rondo.Game.Hub.Transitions;
using Rondo.Game.Scoring.Results;
using Rondo.Window;

namespace Rondo;

/// <summary>
/// What the program does at start, phase by phase (the engine runs the phases in order, and the hooks of a phase
/// in this order). Each hook is named so that a test can see what ran when. Before the window's first frame only
/// what starts work on workers runs (the log, the fonts); everything else waits for that frame.
/// </summary>
internal static class StartupHooks
{
    private static Task? s_fonts;

    /// <summary>The hooks by phase.</summary>
    /// <remarks>
    /// <paramref name="prepareArt"/> says where the theme art is kept (the first screen starts making it);
    /// <paramref name="awaitSettings"/> waits for a settings document that loads on a worker;
    /// <paramref name="listenForHandOvers"/> starts taking the files later starts hand over (they wait 5 s for it).
    /// </remarks>
    public static IReadOnlyList<(StartupPhase Phase, string Name, Action Run)> All(Action initializeAudio, Action? listenForHandOvers = null, Action? prepareArt = null, Action? awaitSettings = null) =>
    [
        (StartupPhase.SubsystemRegistration, "log", EngineLogSink.Install),
        // Nothing draws text before the first scene: the character tables are read on a worker meanwhile.
        (StartupPhase.AfterAssembliesLoaded, "fonts", static () => s_fonts = Task.Run(Startup.PreloadFonts)),
        (StartupPhase.BeforeSceneLoad, "settings", () => awaitSettings?.Invoke()),
        (StartupPhase.BeforeSceneLoad, "hand-overs", () => listenForHandOvers?.Invoke()),
        (StartupPhase.BeforeSceneLoad, "fonts ready", static () => Interlocked.Exchange(ref s_fonts, null)?.GetAwaiter().GetResult()),
        (StartupPhase.BeforeSceneLoad, "screen templates", static () =>
        {
            HubScene.Register();
            Navigation.InitializeScreenPrefabs();
        }),
        (StartupPhase.BeforeSceneLoad, "audio", initializeAudio),
        (StartupPhase.BeforeSceneLoad, "persistent", static () => Persistent.Initialize()),
        (StartupPhase.BeforeSceneLoad, "localisation", LocaleConfigurator.InitializeLocalization),
        (StartupPhase.BeforeSceneLoad, "graphics", ScreenConfigurator.InitializeGraphics),
        (StartupPhase.BeforeSceneLoad, "scenes", RegisterScenes),
        (StartupPhase.BeforeSceneLoad, "archive queue", QueueArchives),
        (StartupPhase.BeforeSceneLoad, "theme art", () => prepareArt?.Invoke()),
        (StartupPhase.AfterSceneLoad, "images", Rondo.Game.Hub.Widgets.Images.ImageLoader.ResetImages),
        (StartupPhase.AfterSceneLoad, "navigation stack", Startup.ResetStack),
        (StartupPhase.AfterSceneLoad, "error log", FileLogger.Initialize),
        (StartupPhase.AfterSceneLoad, "window keys", static () => WindowKeys.Install(escapeQuits: false)),
    ];

    /// <summary>Adds the hooks to the engine; <paramref name="ran"/>, when given, records each hook's name as it runs.</summary>
    public static void Install(Action initializeAudio, Action? listenForHandOvers = null, List<string>? ran = null, Action? prepareArt = null, Action? awaitSettings = null)
    {
        foreach (var (phase, name, run) in All(initializeAudio, listenForHandOvers, prepareArt, awaitSettings))
        {
            Application.AddStartupHook(phase, () =>
            {
                ran?.Add(name);
                run();
            });
        }
    }

    // The Hub's installer also knows the tutorial archive, so that one the settings say is not installed yet is offered too.
    private static void QueueArchives()
    {
        HubInstallation.Configure(static () => new ArchiveInstallerOptions
        {
            BundledArchivePath = Engine.Resources.Assets.TryResolve(Boot.TutorialArchivePath, [], out var archive) ? archive : null,
            SongSelect = Persistent.Settings.SongSelect,
            SaveSettings = static () => Core.Settings.Settings.Save(),
        });
        LmzFileInstaller.QueueFiles();
    }

    private static void RegisterScenes()
    {
        SceneManager.Register(Boot.SceneName, Boot.Build);
        GameplayScene.Register();
        ResultsScene.Register();
        HubScene.RegisterScene();
        Startup.LoadLibrary = Boot.LoadLibrary;
    }
}
