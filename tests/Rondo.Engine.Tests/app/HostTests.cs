/*
 * Checks the order in which the host drives a program: the steps within a frame, the start-up
 * hooks around the first scene, and focus, pause and quit. Components, the pipeline, tweens and
 * hooks append to one shared list, which is compared with the exact expected sequence. The last
 * tests cover the data folder and the links that are refused.
 */
using Rondo.Engine;
using Rondo.Engine.Scenes;
using Rondo.Engine.Tasks;
using Rondo.Engine.Tweens;

namespace Rondo.Engine.Tests.App;

public sealed class HostTests : IDisposable
{
    private readonly List<string> _log = new();

    /// <summary>
    /// Hooks are registered statically and outlive a host, so those left behind would run again
    /// when the next test starts one.
    /// </summary>
    public void Dispose() => Application.ClearStartupHooks();

    private sealed class OrderProbe : Component
    {
        /// <summary>
        /// Set right after AddComponent and before the first step, because the callbacks use it
        /// without a null check.
        /// </summary>
        public List<string>? log;
        protected override void Update() => log!.Add("Update");
        protected override void LateUpdate() => log!.Add("LateUpdate");
        protected override void OnApplicationFocus(bool focused) => log!.Add($"Focus {focused}");
        protected override void OnApplicationPause(bool paused) => log!.Add($"Pause {paused}");
        protected override void OnApplicationQuit() => log!.Add("Quit");
        protected override void OnDestroy() => log!.Add("OnDestroy");
    }

    private sealed class RecordingPipeline(List<string> log) : IRenderPipeline
    {
        public void Initialize(Func<string, nint> getGlProcAddress, int drawableWidth, int drawableHeight) => log.Add($"Initialize {drawableWidth}x{drawableHeight}");
        public void Resize(int drawableWidth, int drawableHeight) { }
        public void RenderFrame() => log.Add("Render");
        public void Dispose() => log.Add("Dispose pipeline");
    }

    [Fact]
    public void AFrameRunsUpdateLateUpdateTweensContinuationsThenRenders()
    {
        using var host = new HeadlessHost(pipeline: new RecordingPipeline(_log), screenWidth: 800, screenHeight: 600);
        host.Start();
        var probe = new GameObject().AddComponent<OrderProbe>();
        probe.log = _log;
        // Ten seconds is far longer than the two steps, so the tween is still running in the frame
        // that is checked.
        Tween.Float(0, 1, 10, _ => _log.Add("Tween"));
        host.RunInFrame(async () =>
        {
            while (true)
            {
                await GameTask.NextFrame();
                _log.Add("Continuation");
            }
        });
        // The first step gets the endless loop going; clearing the list then drops its entries and
        // the pipeline's "Initialize" line, leaving one complete frame to compare.
        host.Step();
        _log.Clear();
        host.Step();
        Assert.Equal(["Update", "LateUpdate", "Tween", "Continuation", "Render"], _log);
    }

    [Fact]
    public void StartUpHooksRunInTheirPhasesAroundTheFirstSceneLoad()
    {
        SceneManager.Register("Hub", _ => _log.Add("build Hub"));
        // Registering in reverse proves that the phase decides the order, not the order of
        // registration.
        foreach (var phase in Enum.GetValues<StartupPhase>().Reverse())
            Application.AddStartupHook(phase, () => _log.Add(phase.ToString()));
        using var host = new HeadlessHost();
        host.Start("Hub");
        host.Step();
        Assert.Equal(["SubsystemRegistration", "AfterAssembliesLoaded", "BeforeSplashScreen", "BeforeSceneLoad", "build Hub", "AfterSceneLoad"], _log);
    }

    [Fact]
    public void FocusPauseAndQuitReachComponentsAndTheExitTokenIsCancelled()
    {
        var host = new HeadlessHost();
        host.Start();
        var probe = new GameObject().AddComponent<OrderProbe>();
        probe.log = _log;
        // Taken while the host is alive, since it is checked only after the host has been
        // disposed.
        var token = Application.ExitCancellationToken;
        var events = new List<string>();
        void Focus(bool f) => events.Add($"focus {f}");
        Application.FocusChanged += Focus;
        try
        {
            host.SimulateFocus(false);
            host.SimulatePause(true);
            // The repeated pause must not be reported again: the expected list has "Pause True"
            // once.
            host.SimulatePause(true);
            host.SimulatePause(false);
            // Disposing acts as the quit here: components hear "Quit" first and are destroyed
            // afterwards.
            host.Dispose();
        }
        finally { Application.FocusChanged -= Focus; }
        Assert.Equal(["Focus False", "Pause True", "Pause False", "Quit", "OnDestroy"], _log);
        Assert.Equal(["focus False"], events);
        Assert.True(token.IsCancellationRequested);
        Assert.True(probe.IsDestroyed);
    }

    [Fact]
    public void TheDataFolderIsTheOneTheHostWasGiven()
    {
        var dir = Path.Combine(Path.GetTempPath(), "rondo-data-" + Guid.NewGuid().ToString("N"));
        // The first host is disposed before the second starts, so EngineHost.Current refers to the
        // right one in each block.
        using (new HeadlessHost(dataPath: dir))
            Assert.Equal(dir, EngineHost.Current!.DataPath);

        using (new HeadlessHost())
        {
            // Without a given path the host must provide a folder of its own that already exists.
            var own = EngineHost.Current!.DataPath;
            Assert.True(Directory.Exists(own));
            Assert.NotEqual(dir, own);
        }
    }

    [Fact]
    public void OnlyWebLinksAreOpened()
    {
        using var host = new HeadlessHost();
        // One address is well formed but has the file scheme, the other is no address at all; both
        // must return false.
        Assert.False(Application.OpenUrl("file:///etc/passwd"));
        Assert.False(Application.OpenUrl("not a url"));
    }
}
