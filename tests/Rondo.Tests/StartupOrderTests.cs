/*
 * Runs the start-up hooks in a HeadlessHost and checks their order, the screen they lead to and
 * the log file they leave. The constructor points process-wide state (data folder, settings,
 * library, hooks) at a temporary folder before anything starts. The test then installs the hooks,
 * starts the Hub scene and steps the host. Because that state is static, Dispose has to clear the
 * hooks and library and put the data folder back for later tests.
 */
using Rondo.Core;
using Rondo.Core.Library;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Scenes;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub;
using Rondo.Game.Hub.Home;

namespace Rondo.Tests;

/// <summary>The program's start-up hooks run phase by phase and bring up the Hub on its home screen.</summary>
public sealed class StartupOrderTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("rondo-startup-").FullName;
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the old path before it is
    /// overwritten.
    /// </summary>
    private readonly string _previousDataFolder = DataFolder.Path;
    private readonly HeadlessHost _host;

    public StartupOrderTests()
    {
        DataFolder.Path = _root;
        _host = new HeadlessHost(_root);
        var settings = new Settings(_root, UnknownDisplay.Instance);
        settings.SongSelect.DefaultSongsExtracted = true;
        Persistent.Settings = settings;
        DataLibrary.SetInstance(null);
        Application.ClearStartupHooks();
    }

    public void Dispose()
    {
        // The log file lies under _root, so the logger is shut down before the folder is deleted;
        // on Windows an open file can block the deletion.
        FileLogger.Shutdown();
        Application.ClearStartupHooks();
        _host.Dispose();
        DataLibrary.SetInstance(null);
        DataFolder.Path = _previousDataFolder;
        Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void TheHooksRunInTheirPhasesAndTheHubOpensOnTheHomeScreen()
    {
        var ran = new List<string>();
        // This name matches the "* - log.txt" pattern searched at the end, so if it were left in
        // place there would be two matches and Assert.Single would fail.
        File.WriteAllText(Path.Combine(_root, "01.02 03.4.5 - log.txt"), "from the last run");
        StartupHooks.Install(initializeAudio: () => { }, ran: ran);

        _host.Start(HubScene.Name);
        _host.Step(30);

        var phases = StartupHooks.All(() => { }).ToDictionary(static h => h.Name, static h => h.Phase);
        Assert.Equal(phases.Count, ran.Count);
        // OrderBy is stable, so hooks of one phase may run in any order among themselves. Only a
        // phase running late fails: a(1), b(2), c(1) would sort to a, c, b.
        Assert.Equal(ran.OrderBy(n => phases[n]), ran);
        Assert.True(ran.IndexOf("screen templates") < ran.IndexOf("audio"));
        Assert.True(ran.IndexOf("audio") < ran.IndexOf("graphics"));
        Assert.True(ran.IndexOf("scenes") < ran.IndexOf("error log"));

        Assert.Equal(HubScene.Name, SceneManager.ActiveScene.Name);
        var roots = new List<GameObject>();
        SceneManager.ActiveScene.GetRootGameObjects(roots);
        var navigation = roots.Select(static r => r.GetComponent<Navigation>()).Single(static n => n is not null)!;
        // A first start: the home screen, with the offset calibration's suggestion over it.
        Assert.True(navigation.Created<HomeScreen>()!.Visible);
        Assert.IsType<Rondo.Game.Calibration.CalibrationPrompt>(navigation.Top);
        // The error log of this run replaced the last run's.
        var log = Assert.Single(Directory.GetFiles(_root, "* - log.txt"));
        Assert.Equal(FileLogger.FilePath, log);
    }
}
