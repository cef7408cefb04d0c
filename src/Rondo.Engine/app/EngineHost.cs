using Rondo.Core;
using Rondo.Engine.Input;
using Rondo.Engine.Logging;
using Rondo.Engine.Resources;
using Rondo.Engine.Scenes;
using Rondo.Engine.Tasks;
using Rondo.Engine.Timing;
using Rondo.Engine.Tweens;

namespace Rondo.Engine;

/// <summary>
/// What runs the engine: the window (<see cref="Application.Run"/>) or a test (<see cref="HeadlessHost"/>).
/// Both run the same frame: input → scene load → interface input → Start / Update → LateUpdate → tweens → continuations → render.
/// Creating a host makes it current and starts the engine's state afresh; the thread that creates it is the main thread.
/// </summary>
public abstract class EngineHost : IDisposable
{
    private readonly CancellationTokenSource _exit = new();
    private readonly SynchronizationContext? _previousContext;
    private readonly IInputSource? _input;
    private bool _firstSceneLoaded;
    private bool _shutDown;
    private readonly Diagnostics.AllocationLog? _allocationLog = Diagnostics.AllocationLog.FromEnvironment();

    protected EngineHost(IClock clock, IInputSource? input, IRenderPipeline pipeline, string dataPath)
    {
        Clock = clock;
        _input = input;
        Pipeline = pipeline;
        DataPath = dataPath;
        World = new World();
        if (Current is { _shutDown: false } previous) previous.Shutdown();
        Current = this;

        World.MakeCurrent(World);
        EngineLogSink.Install();
        Time.Reset(clock);
        MainThread.Reset();
        TweenRunner.Reset();
        InputSystem.Reset();
        UI.UIInput.Reset();
        SceneManager.Reset();
        OpenedFiles.Reset();
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    /// <summary>The running host, or null.</summary>
    public static EngineHost? Current { get; private set; }

    public IClock Clock { get; }

    public IRenderPipeline Pipeline { get; }

    /// <summary>The per-user data folder.</summary>
    public string DataPath { get; }

    /// <summary>Cancelled when the application starts to quit.</summary>
    public CancellationToken ExitCancellationToken => _exit.Token;

    public bool QuitRequested { get; private set; }

    public bool IsFocused { get; private set; } = true;

    public bool IsPaused { get; private set; }

    internal World World { get; }

    /// <summary>The main thread's synchronisation context.</summary>
    protected MainThreadContext Context { get; } = new();

    /// <summary>Asks the loop to stop after the current frame.</summary>
    public void Quit() => QuitRequested = true;

    public virtual void Dispose()
    {
        Shutdown();
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs the hooks of one start-up phase.</summary>
    protected static void RunStartupPhase(StartupPhase phase) => Application.RunStartupHooks(phase);

    /// <summary>Queues the first scene; the after-scene-load hooks run once it is built.</summary>
    protected void LoadFirstScene(string? name)
    {
        if (name is null)
        {
            RunStartupPhase(StartupPhase.AfterSceneLoad);
            _firstSceneLoaded = true;
            return;
        }
        SceneManager.LoadSceneAsync(name);
    }

    /// <summary>The scene loaded in the last frame run, if one was (the window says when its first frame is on screen).</summary>
    protected string? SceneLoadedThisFrame { get; private set; }

    /// <summary>Runs one frame. The caller has advanced the clock and polled the platform.</summary>
    protected void RunFrame(bool render = true)
    {
        if (Diagnostics.AllocationProbe.Current is { } probe)
        {
            RunProbedFrame(probe, render);
            return;
        }
        if (_allocationLog is { } log)
        {
            // The probe is installed for this frame only, so that a test's own probe is never replaced.
            Diagnostics.AllocationProbe.Current = log.Probe;
            log.Probe.Reset();
            try { RunProbedFrame(log.Probe, render); }
            finally { Diagnostics.AllocationProbe.Current = null; }
            log.EndFrame(Time.UnscaledDeltaTime);
            return;
        }
        Time.BeginFrame();
        InputSystem.BeginFrame(_input);
        OpenedFiles.Dispatch();
        SceneLoadedThisFrame = null;
        if (SceneManager.IsLoading)
        {
            SceneManager.ProcessPendingLoad(World);
            SceneLoadedThisFrame = SceneManager.ActiveScene.Name;
            if (!_firstSceneLoaded)
            {
                _firstSceneLoaded = true;
                RunStartupPhase(StartupPhase.AfterSceneLoad);
            }
        }
        UI.UIInput.ProcessFrame();
        World.RunUpdates();
        World.RunLateUpdates();
        TweenRunner.Update();
        MainThread.RunFrame();
        if (render) Pipeline.RenderFrame();
    }

    /// <summary>The same frame with the bytes of each phase counted (see <see cref="Diagnostics.AllocationProbe"/>).</summary>
    private void RunProbedFrame(Diagnostics.AllocationProbe probe, bool render)
    {
        var mark = Diagnostics.AllocationProbe.Now();
        void End(Diagnostics.FramePhase phase)
        {
            var now = Diagnostics.AllocationProbe.Now();
            probe.AddPhase(phase, now - mark);
            mark = now;
        }

        Time.BeginFrame();
        InputSystem.BeginFrame(_input);
        OpenedFiles.Dispatch();
        if (SceneManager.IsLoading)
        {
            SceneManager.ProcessPendingLoad(World);
            if (!_firstSceneLoaded)
            {
                _firstSceneLoaded = true;
                RunStartupPhase(StartupPhase.AfterSceneLoad);
            }
        }
        End(Diagnostics.FramePhase.Begin);
        UI.UIInput.ProcessFrame();
        End(Diagnostics.FramePhase.Interface);
        World.RunUpdates();
        End(Diagnostics.FramePhase.Update);
        World.RunLateUpdates();
        End(Diagnostics.FramePhase.LateUpdate);
        TweenRunner.Update();
        End(Diagnostics.FramePhase.Tweens);
        MainThread.RunFrame();
        End(Diagnostics.FramePhase.MainThread);
        if (render) Pipeline.RenderFrame();
        End(Diagnostics.FramePhase.Render);
    }

    internal void SetFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        World.BroadcastFocus(focused);
        Application.RaiseFocusChanged(focused);
    }

    internal void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        World.BroadcastPause(paused);
        Application.RaisePauseChanged(paused);
    }

    // Platform services; the window overrides them.
    internal virtual string ClipboardText { get; set; } = "";
    internal virtual bool OpenUrl(string url) => false;
    internal virtual bool FullScreen { get => false; set { } }
    internal virtual (int Width, int Height) WindowSize => (0, 0);
    internal virtual void ResizeWindow(int width, int height) { }
    internal virtual void ApplyVSync(bool enabled) { }

    /// <summary>Ends the engine: quit callbacks, cancellation, destruction of every object, the renderer.</summary>
    protected void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        try
        {
            World.BroadcastQuit();
            Application.RaiseQuitting();
        }
        catch (Exception e) { Log.Error("Quitting", e); }
        _exit.Cancel();
        try { World.DestroyAll(); }
        catch (Exception e) { Log.Error("Destroying the objects at exit", e); }
        TweenRunner.Reset();
        try { Pipeline.Dispose(); }
        catch (Exception e) { Log.Error("Disposing the renderer", e); }
        if (Current == this) Current = null;
        World.MakeCurrent(null);
        SynchronizationContext.SetSynchronizationContext(_previousContext);
    }
}
