/*
 * Drives SceneManager through the fixture's Host to check when scenes are built, torn down and
 * reported as loaded. The constructor registers three builders, and each Recorder they attach
 * appends its lifecycle calls to the shared _log. A load is only a request until the next
 * Host.Step, so the tests request, step once, then compare the log or the returned task.
 */
using Rondo.Engine;
using Rondo.Engine.Logging;
using Rondo.Engine.Scenes;
using Rondo.Engine.Tests.Objects;
using Rondo.Engine.Timing;

namespace Rondo.Engine.Tests.Scenes;

public sealed class SceneManagerTests : HostFixture
{
    private readonly List<string> _log = new();

    /// <summary>
    /// The static fields are set before AddComponent because the component is created without
    /// arguments that could carry them.
    /// </summary>
    private void Record(GameObject go, string id)
    {
        Recorder.NextLog = _log;
        Recorder.NextId = id;
        go.AddComponent<Recorder>();
    }

    public SceneManagerTests()
    {
        SceneManager.Register("First", _ =>
        {
            var root = new GameObject("first-root");
            Record(root, "f");
            var child = new GameObject("first-child");
            child.Transform.SetParent(root.Transform);
            Record(child, "fc");
        });
        SceneManager.Register("Second", _ => Record(new GameObject("second-root"), "s"));
        SceneManager.Register("Broken", _ => throw new InvalidOperationException("bad scene"));
    }

    [Fact]
    public void LoadingBuildsWakesAndStartsTheSceneInOneFrameAndDestroysThePreviousOne()
    {
        Host.Start("First");
        Assert.Empty(_log);
        Host.Step(Frame);
        // Awake and OnEnable run as a pair for each object, parent before child. Start, Update and
        // LateUpdate then each pass over both objects before the next phase begins.
        Assert.Equal(["f.Awake", "f.OnEnable", "fc.Awake", "fc.OnEnable", "f.Start", "fc.Start", "f.Update", "fc.Update", "f.LateUpdate", "fc.LateUpdate"], _log);
        Assert.Equal("First", SceneManager.ActiveScene.Name);
        _log.Clear();

        var loaded = SceneManager.LoadSceneAsync("Second");
        Assert.False(loaded.IsCompleted);
        Host.Step(Frame);
        // Disabling goes child first but destroying goes parent first, and the old scene is
        // finished before the new one wakes.
        Assert.Equal(["fc.OnDisable", "f.OnDisable", "f.OnDestroy", "fc.OnDestroy", "s.Awake", "s.OnEnable", "s.Start", "s.Update", "s.LateUpdate"], _log);
        Assert.True(loaded.IsCompletedSuccessfully);
        var roots = new List<GameObject>();
        SceneManager.ActiveScene.GetRootGameObjects(roots);
        Assert.Equal(["second-root"], roots.Select(r => r.Name));
    }

    [Fact]
    public void ObjectsKeptAcrossLoadsSurviveAndKeepRunning()
    {
        Host.Start("First");
        Host.Step(Frame);
        var overlay = new GameObject("overlay");
        Record(overlay, "o");
        // Must come before the step that performs the load, or the overlay would go down with
        // First.
        GameObject.DontDestroyOnLoad(overlay);
        SceneManager.LoadSceneAsync("Second");
        Host.Step(Frame);
        Assert.False(overlay.IsDestroyed);
        Assert.True(overlay.Scene!.IsPersistent);
        Assert.Contains("o.Update", _log);
        Assert.DoesNotContain("o.OnDestroy", _log);
    }

    [Fact]
    public void AnUnknownSceneCannotBeLoadedAndABrokenBuilderFaultsTheLoad()
    {
        // The exception comes from the call itself, not from a task, so no step is needed.
        var e = Xunit.Record.Exception(() => { SceneManager.LoadSceneAsync("Nowhere"); });
        Assert.IsType<InvalidOperationException>(e);
        Assert.Equal("Scene Nowhere can't be loaded", e.Message);

        EngineLogSink.ConsoleLevel = null;
        try
        {
            var broken = SceneManager.LoadSceneAsync("Broken");
            Host.Step(Frame);
            Assert.True(broken.IsFaulted);
            // The scene becomes active even though its builder threw; only the task carries the
            // failure.
            Assert.Equal("Broken", SceneManager.ActiveScene.Name);
        }
        finally { EngineLogSink.ConsoleLevel = Rondo.Core.LogLevel.Info; }
    }

    [Fact]
    public void AwaitingALoadContinuesInTheFrameOfTheLoad()
    {
        Host.Start("First");
        Host.Step(Frame);
        int? resumedIn = null;
        Host.RunInFrame(async () =>
        {
            await SceneManager.LoadSceneAsync("Second");
            resumedIn = Time.FrameCount;
        });
        Host.Step(Frame); // the load is queued during this frame's continuations
        Host.Step(Frame); // ...and performed here
        // Equality holds only if the await resumes within the last step, the frame that performed
        // the load.
        Assert.Equal(Time.FrameCount, resumedIn);
    }
}
