/*
 * Runs the boot scene in a headless host with given launch options and checks where it leads: into
 * the play scene for a level folder, or to a status text for an unknown level. The constructor
 * prepares the data folder, the process-wide settings and the scene builders; a test then sets
 * Launch.Options before starting the scene.
 */
using Rondo.Core.Library;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Scenes;
using Rondo.Engine.Text;
using Rondo.Game.Gameplay.Flow;

namespace Rondo.Tests;

/// <summary>The first scene as a start with a command line runs it (the play scene itself is left empty).</summary>
public sealed class BootTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("rondo-boot-").FullName;
    private readonly HeadlessHost _host;

    public BootTests()
    {
        _host = new HeadlessHost(Path.Combine(_root, "data"));
        Persistent.Initialize(Path.Combine(_root, "data"));
        Rondo.Game.Hub.Transitions.TransitionTemplates.Register();
        var settings = new Settings(Path.Combine(_root, "data"), UnknownDisplay.Instance);
        settings.SongSelect.DefaultSongsExtracted = true; // no bundled levels: only what the test installs
        Persistent.Settings = settings;
        SceneManager.Register(Boot.SceneName, Boot.Build);
        // Empty builders let the scene change complete without running a real play or results
        // screen.
        SceneManager.Register(Persistent.GameplaySceneName, static _ => { });
        SceneManager.Register(Persistent.ResultsSceneName, static _ => { });
    }

    public void Dispose()
    {
        _host.Dispose();
        // Launch.Options is static and would otherwise carry one test's command line into the
        // next.
        Launch.Options = new LaunchOptions(null, null, false);
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void ALevelFolderGivenByPathIsInstalledAndPlayed()
    {
        var folder = Path.Combine(_root, "downloads", "short-one");
        Directory.CreateDirectory(folder);
        // The only chart is number 3, the same difficulty the launch options ask for.
        File.WriteAllText(Path.Combine(folder, "maidata.txt"), "&title=Short One\n&inote_3=1,2,E\n");
        File.WriteAllBytes(Path.Combine(folder, "track.wav"), []);
        Launch.Options = new LaunchOptions(folder, 3, false);

        _host.Start(Boot.SceneName);
        // Installing and the transition take several frames, so the host steps until the play
        // scene is active, 600 frames at most.
        Assert.True(_host.StepUntil(static () => SceneManager.ActiveScene.Name == Persistent.GameplaySceneName, 600));

        var played = Persistent.GameSequence!.difficulty;
        Assert.Equal(3, played.ID);
        // The installed level takes the name of the given folder, so downloads/short-one becomes
        // levels/short-one under the data folder.
        Assert.Equal("short-one", played.ParentLevel!.relativePath);
        Assert.True(File.Exists(Path.Combine(_root, "data", "levels", "short-one", "maidata.txt")));
        Assert.True(File.Exists(Path.Combine(folder, "maidata.txt")), "the folder given is copied, not moved");
    }

    [Fact]
    public void AnUnknownLevelShowsWhatIsInstalledInsteadOfARecordOrATrace()
    {
        Launch.Options = new LaunchOptions("no-such-level", null, false);
        _host.Start(Boot.SceneName);
        _host.Step(30);

        var status = StatusText();
        Assert.Contains("No level \"no-such-level\" is installed", status);
        Assert.Contains("No level is installed yet.", status);
        Assert.Contains("Escape quits.", status);
    }

    private static string StatusText()
    {
        // Searches the root objects of the camera's scene only, not their children. Single throws
        // unless exactly one root carries a TextRenderer, so a second one would break this helper.
        var roots = new List<GameObject>();
        Engine.Graphics.Camera.Main!.GameObject.Scene!.GetRootGameObjects(roots);
        return roots.Select(static o => o.GetComponent<TextRenderer>()).Single(static t => t is not null)!.Text;
    }
}
