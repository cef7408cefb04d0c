using Rondo.Core.Library;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Scenes;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub;

namespace Rondo.Game.Tests.Hub;

/// <summary>
/// A data folder with installed levels, the real Hub scene and an empty stand-in for the play scene, run
/// headless. Levels are given as chart entries; the track file is an empty placeholder.
/// </summary>
public sealed class HubFixture : IDisposable
{
    public readonly string root = Directory.CreateTempSubdirectory("rondo-hub-").FullName;
    public readonly DataLibrary library;
    public readonly HeadlessHost host;
    public int gameplayLoads;

    public HubFixture(int width = 1280, int height = 720)
    {
        host = new HeadlessHost(root, screenWidth: width, screenHeight: height);
        Persistent.Initialize(root);
        Persistent.Settings = new Settings(root, UnknownDisplay.Instance);
        // Not a first start: the calibration suggestion would cover the home screen (its own tests show it).
        Persistent.Settings.Judgement.CalibrationSuggested.SetWithoutNotify(true);
        library = new DataLibrary(new LibraryFolders(root));
        Directory.CreateDirectory(library.Folders.LevelsDirectory);
        library.UpdateHash();
        DataLibrary.SetInstance(library);
        Startup.ResetStack();
        HubScene.Register();
        HubScene.RegisterScene();
        Navigation.InitializeScreenPrefabs();
        SceneManager.Register(Persistent.GameplaySceneName, _ =>
        {
            gameplayLoads++;
            new GameObject("Play stand-in");
        });
    }

    /// <summary>Installs a level folder holding <paramref name="maidata"/>.</summary>
    public Level Install(string folder, string maidata)
    {
        var incoming = Path.Combine(root, "incoming", folder);
        Directory.CreateDirectory(incoming);
        File.WriteAllText(Path.Combine(incoming, "maidata.txt"), maidata);
        File.WriteAllBytes(Path.Combine(incoming, "track.wav"), []);
        var result = library.MoveAndInstallLevel(incoming, useFolderName: true);
        library.UpdateHash();
        return result.TryGetLevel(out var level) ? level : throw new InvalidOperationException(result.ToString());
    }

    /// <summary>The value of a finished start: true when the play scene loaded.</summary>
    public static bool LoadedBy(Task<bool> start) => start.IsCompletedSuccessfully ? start.Result : throw new InvalidOperationException($"The start is {start.Status}");

    public void StartHub()
    {
        host.Start(HubScene.Name);
        host.Step(30);
    }

    public Navigation Navigation => Find<Navigation>();

    public static T Find<T>() where T : Component
    {
        var roots = new List<GameObject>();
        SceneManager.ActiveScene.GetRootGameObjects(roots);
        return roots.Select(static r => r.GetComponentInChildren<T>(includeInactive: true)).First(static c => c is not null)!;
    }

    public void Dispose()
    {
        host.Dispose();
        DataLibrary.SetInstance(null);
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
