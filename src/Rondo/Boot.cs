using Rondo.Core;
using Rondo.Core.Library;
using Rondo.Core.Library.Install;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Resources;
using Rondo.Engine.Scenes;
using Rondo.Engine.Text;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub.Transitions;
using Rondo.Levels;

namespace Rondo;

/// <summary>
/// The first scene: loads the library (refreshing it when the folders changed), installs the bundled levels on
/// the first run, picks the level and difficulty to play and starts the play.
/// </summary>
internal sealed class Boot : Component
{
    public const string SceneName = "Boot";

    /// <summary>The tutorial archive among the program's assets.</summary>
    public const string TutorialArchivePath = "SelfExtract/Tutorial.lmz";

    public LaunchOptions options = new(null, null, false);
    public TextRenderer? status;

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.ClearColor = new Color(0.03f, 0.03f, 0.06f, 1);
        camera.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, -8);
        var statusObject = new GameObject("Status");
        var text = statusObject.AddComponent<TextRenderer>();
        text.FontSize = 0.4f;
        text.Horizontal = HorizontalAlignment.Center;
        text.Vertical = VerticalAlignment.Middle;
        text.Text = "Loading…";
        statusObject.AddComponent<FitTextInView>().text = text;
        var boot = new GameObject("Boot").AddComponent<Boot>();
        boot.options = Launch.Options;
        boot.status = text;
    }

    protected override async void Start()
    {
        // The play is the first screen here: its art is wanted as soon as possible.
        Game.Gameplay.Theme.ThemeArt.PrepareInBackground();
        try
        {
            var library = await LoadLibrary();
            var difficulty = ChooseDifficulty(library);
            if (options.Auto)
                Persistent.Settings.Mods.Auto.Enabled = true;
            // Back from the chart's error report: the Hub, as after a play. A start ended by the program (or a test
            // host) closing finds this scene gone, and goes nowhere.
            if (!await Persistent.StartGame(new GameSequence(difficulty)) && !IsDestroyed)
                await SceneTransition.Run<FocusTransition>(Persistent.HubSceneName);
        }
        catch (PlayerMistakeException e)
        {
            // What the player asked for does not exist: the sentence says what does; a stack trace would not help.
            Log.Error(e.Message);
            ShowFailure(e.Message);
        }
        catch (Exception e)
        {
            Log.Error("Start-up failed", e);
            ShowFailure(e.Message);
        }
    }

    private bool _failed;

    private void ShowFailure(string message)
    {
        _failed = true;
        if (status is not null)
            status.Text = "Rondo could not start:\n" + message + "\n\nEscape quits.";
    }

    protected override void Update()
    {
        // Escape quits from the failure text only: during the start of the play it belongs to the transition
        // (it returns from a chart's error report).
        if (_failed && Engine.Input.InputSystem.GetKeyDown(Engine.Input.Key.Escape))
            Application.Quit();
    }

    /// <summary>Loads the library (refreshed when the folders changed) and installs the bundled levels on the first run.</summary>
    public static async Task<DataLibrary> LoadLibrary()
    {
        var library = await DataLibrary.LoadFromDisk(new LibraryFolders(Persistent.PersistentDataPath), SynchronizationContext.Current);
        if (!library.IsSynchronized())
            await library.UpdateAll(null, Application.ExitCancellationToken);

        // The tutorial goes through the archive installer like any archive; levels already there are skipped.
        var settings = Persistent.Settings;
        if (!settings.SongSelect.DefaultSongsExtracted && Assets.TryResolve(TutorialArchivePath, [], out var archive))
        {
            var installer = new ArchiveInstaller(library.Folders.DataFolder, new ArchiveInstallerOptions
            {
                BundledArchivePath = archive,
                SongSelect = settings.SongSelect,
                SaveSettings = static () => Settings.Save(),
            });
            if (installer.MarkBundledArchive())
            {
                var report = await installer.Install(library, null, Application.ExitCancellationToken);
                foreach (var line in report.Failures.Describe())
                    Log.Warning("A bundled level did not install: " + line);
            }
        }
        return library;
    }

    private Difficulty ChooseDifficulty(DataLibrary library)
    {
        var level = options.Level is { } wanted ? FindOrInstall(library, wanted) : LevelChoice.FirstLevel(library);
        return LevelChoice.ChooseDifficulty(level, options.Difficulty);
    }

    /// <summary>An installed level by folder name; or a level folder elsewhere, copied in and installed.</summary>
    private static Level FindOrInstall(DataLibrary library, string wanted)
    {
        if (library.LevelMetadata.TryGetValue(wanted, out var installed))
            return installed;
        if (!Directory.Exists(wanted))
            throw new PlayerMistakeException(LevelChoice.MissingLevel(wanted, library.LevelMetadata.Keys, library.Folders.FailedPath));

        var copy = Path.Combine(Persistent.MakeTemporaryPath(), Path.GetFileName(Path.TrimEndingDirectorySeparator(Path.GetFullPath(wanted))));
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(wanted))
            File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        var result = library.MoveAndInstallLevel(copy, useFolderName: true);
        var parent = Path.GetDirectoryName(copy)!;
        if (Directory.Exists(parent))
            Directory.Delete(parent, recursive: true);
        if (result.TryGetLevel(out var level))
        {
            library.SaveCache();
            return level;
        }
        if (result.Value is DuplicateFolderError && library.LevelMetadata.TryGetValue(Path.GetFileName(copy), out var existing))
            return existing;
        throw new PlayerMistakeException(LevelChoice.InstallFailure(wanted, result, library.Folders.FailedPath));
    }
}
