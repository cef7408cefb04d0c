using Rondo.Engine.Display;
using Rondo.Engine.Input;
using Rondo.Engine.Tasks;
using Rondo.Engine.Timing;

namespace Rondo.Engine;

/// <summary>
/// The engine without a window, for tests: the same frame loop with a <see cref="ManualClock"/> the test
/// advances, <see cref="ScriptedInput"/>, and by default a renderer that draws nothing. Exceptions thrown by
/// components propagate out of <see cref="Step(float)"/> (as <see cref="ComponentException"/>) so a test fails.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    private readonly string? _ownedDataPath;

    /// <param name="dataPath">The data folder; null makes a fresh temporary one, deleted on dispose.</param>
    /// <param name="pipeline">The renderer; null draws nothing.</param>
    /// <param name="screenWidth">Drawable width reported by <see cref="Screen"/>.</param>
    /// <param name="screenHeight">Drawable height reported by <see cref="Screen"/>.</param>
    public HeadlessHost(string? dataPath = null, IRenderPipeline? pipeline = null, int screenWidth = 1920, int screenHeight = 1080)
        : this(new ManualClock(), new ScriptedInput(), pipeline ?? new NullRenderPipeline(), dataPath ?? NewTempFolder(), dataPath is null, screenWidth, screenHeight)
    {
    }

    private HeadlessHost(ManualClock clock, ScriptedInput input, IRenderPipeline pipeline, string dataPath, bool ownsData, int width, int height)
        : base(clock, input, pipeline, dataPath)
    {
        ManualClock = clock;
        Input = input;
        if (ownsData) _ownedDataPath = dataPath;
        Application.ResetSettings();
        // A test's step is deliberate, however long: no clamping of the frame delta.
        Time.MaximumDeltaTime = float.MaxValue;
        Screen.Set(width, height, 1f);
        pipeline.Initialize(static _ => 0, width, height);
    }

    /// <summary>The clock that <see cref="Step(float)"/> advances.</summary>
    public ManualClock ManualClock { get; }

    /// <summary>Queue input here; it is delivered in the next frame.</summary>
    public ScriptedInput Input { get; }

    /// <summary>Frames run so far.</summary>
    public int Frame => Time.FrameCount;

    /// <summary>Runs the start-up hooks and queues <paramref name="firstScene"/>, which loads in the next frame.</summary>
    public void Start(string? firstScene = null)
    {
        EnterMainThread();
        RunStartupPhase(StartupPhase.SubsystemRegistration);
        RunStartupPhase(StartupPhase.AfterAssembliesLoaded);
        RunStartupPhase(StartupPhase.BeforeSplashScreen);
        RunStartupPhase(StartupPhase.BeforeSceneLoad);
        LoadFirstScene(firstScene);
    }

    /// <summary>Advances the clock by <paramref name="seconds"/> and runs one frame.</summary>
    public void Step(float seconds = 1f / 60f)
    {
        ManualClock.Advance(seconds);
        EnterMainThread();
        RunFrame();
    }

    /// <summary>
    /// Makes the engine's context the calling thread's again. The test is main-thread code between frames, and in
    /// the game such code runs under the engine's context; a test framework that installs its own around the test
    /// method (xunit does, to wait for async work) would otherwise be captured by every await the test starts, such
    /// as a cover load begun by a button the test clicks. The framework then waits, after the method returns, for a
    /// continuation that only a frame would run: when the work ends after the test's last frame, the test never ends.
    /// </summary>
    private void EnterMainThread()
    {
        if (SynchronizationContext.Current != Context) SynchronizationContext.SetSynchronizationContext(Context);
    }

    /// <summary>Starts <paramref name="body"/> on the main thread in the next frame, as component code would run.</summary>
    public Task RunInFrame(Func<Task> body)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        MainThread.Post(async () =>
        {
            try
            {
                await body();
                done.TrySetResult();
            }
            catch (OperationCanceledException) { done.TrySetCanceled(); }
            catch (Exception e) { done.TrySetException(e); }
        });
        return done.Task;
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="seconds"/> each.</summary>
    public void Step(int frames, float seconds = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Step(seconds);
    }

    /// <summary>Steps until <paramref name="condition"/> holds after a frame; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000, float seconds = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(seconds);
        }
        return condition();
    }

    /// <summary>Sends focus change callbacks as the window would.</summary>
    public void SimulateFocus(bool focused) => SetFocus(focused);

    /// <summary>Sends pause callbacks as minimising or restoring the window would.</summary>
    public void SimulatePause(bool paused) => SetPaused(paused);

    public override void Dispose()
    {
        base.Dispose();
        if (_ownedDataPath is not null)
        {
            try { Directory.Delete(_ownedDataPath, recursive: true); }
            catch (IOException) { }
        }
    }

    private static string NewTempFolder()
    {
        var path = Path.Combine(Path.GetTempPath(), "rondo-headless-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }
}
