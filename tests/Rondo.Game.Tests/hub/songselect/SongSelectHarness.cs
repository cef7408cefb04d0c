using Rondo.Audio;
using Rondo.Audio.Output;
using Rondo.Core.Library;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Scenes;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub;
using Rondo.Game.Hub.SongSelect;
using Rondo.Game.Hub.Widgets.Images;
using Rondo.LevelGen;

namespace Rondo.Game.Tests.Hub.SongSelect;

/// <summary>
/// Song selection in a headless engine over a generated library: its own data folder and settings, the offline
/// mixer, and a navigation to push the screen on. Shared by the tests and the benchmarks.
/// </summary>
public sealed class SongSelectHarness : IDisposable
{
    public const string SceneName = "SongSelectTest";

    public readonly string Root;
    public readonly HeadlessHost Host;
    public readonly DataLibrary Library;
    public readonly Settings Settings;
    public readonly OfflineAudioOutput Audio;
    public Navigation Navigation = null!;
    private readonly bool _ownsRoot;

    private SongSelectHarness(string root, bool ownsRoot, int width, int height)
    {
        Root = root;
        _ownsRoot = ownsRoot;
        Settings = new Settings(root, UnknownDisplay.Instance);
        // Not a first start: the calibration suggestion would cover the home screen (its own tests show it).
        Settings.Judgement.CalibrationSuggested.SetWithoutNotify(true);
        Persistent.Initialize(root);
        Persistent.Settings = Settings;
        LevelSelectionState.SavedScrollPosition = null;
        ImageLoader.ResetImages();
        Audio = AudioSystem.InitializeOffline();
        // A host left behind by an earlier test may still be this thread's context; the blocking loads below
        // must not wait for continuations posted to it.
        SynchronizationContext.SetSynchronizationContext(null);
        Library = DataLibrary.LoadFromDisk(new LibraryFolders(root)).GetAwaiter().GetResult();
        if (!Library.IsSynchronized()) Library.UpdateAll(null, CancellationToken.None).GetAwaiter().GetResult();
        Host = new HeadlessHost(root, screenWidth: width, screenHeight: height);
        Rondo.Game.Hub.Home.HomeScreen.RegisterTemplate();
        SongSelectScreen.RegisterTemplates();
        Rondo.Game.SettingScreens.SettingScreenTemplates.Register();
        Rondo.Game.Hub.Transitions.TransitionTemplates.Register();
        Rondo.Game.Hub.Navigation.InitializeScreenPrefabs();
        SceneManager.Register(SceneName, _ => Navigation = new GameObject("Hub").AddComponent<Navigation>());
        // The play itself is not wanted here: an empty scene stands in for it.
        SceneManager.Register(Persistent.GameplaySceneName, static _ => new GameObject("Play"));
        Host.Start(SceneName);
        Host.Step();
    }

    /// <summary>A harness over <paramref name="levels"/> generated levels in a new folder (or in <paramref name="root"/>, generated once).</summary>
    public static SongSelectHarness Start(int levels, int width = 1280, int height = 720, string? root = null)
    {
        var owns = root is null;
        root ??= Path.Combine(Path.GetTempPath(), "rondo-songselect-screen-" + Guid.NewGuid().ToString("N")[..8]);
        if (!Directory.Exists(Path.Combine(root, "levels"))) LevelGenerator.Generate(root, levels);
        return new SongSelectHarness(root, owns, width, height);
    }

    public SongSelectScreen Screen => Navigation.Created<SongSelectScreen>() ?? throw new InvalidOperationException("Song selection was never pushed.");

    public LevelGrid Grid => Screen.grid!;

    public LevelSelectionState State => Screen.State!;

    /// <summary>Pushes song selection and runs until it has entered and filled its grid.</summary>
    public SongSelectScreen Open()
    {
        SongSelectScreen.PushTo(Navigation, null);
        Host.Step(30);
        return Screen;
    }

    /// <summary>Loads a scene as the game does and runs until it is there.</summary>
    public void LoadScene(string name)
    {
        var load = SceneManager.LoadSceneAsync(name);
        if (!Host.StepUntil(() => load.IsCompleted && SceneManager.ActiveScene.Name == name, 600))
            throw new InvalidOperationException($"The scene {name} did not load.");
        load.GetAwaiter().GetResult();
    }

    public void Step(int frames = 1) => Host.Step(frames, 1f / 60f);

    public void Dispose()
    {
        Host.Dispose();
        AudioSystem.Dispose();
        DataLibrary.SetInstance(null);
        Persistent.Initialize();
        ImageLoader.ResetImages();
        if (_ownsRoot)
        {
            try
            {
                Directory.Delete(Root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
