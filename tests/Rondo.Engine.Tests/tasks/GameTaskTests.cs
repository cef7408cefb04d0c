/*
 * Checks where and when async code resumes under the engine's frame loop. Scripts await GameTask
 * helpers or ordinary tasks while the test advances frames with Host.Step, and Note records the
 * frame and thread of each resumption. Waits counted in frames are stepped an exact number of
 * times; work on real threads goes through StepUntilDone, since its frame cannot be predicted.
 */
using Rondo.Engine;
using Rondo.Engine.Logging;
using Rondo.Engine.Tasks;
using Rondo.Engine.Timing;

namespace Rondo.Engine.Tests.Tasks;

public sealed class GameTaskTests : HostFixture
{
    private readonly List<string> _log = new();
    /// <summary>
    /// Taken when the test instance is created, so the fixture must be built on the thread that
    /// later steps the host.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    /// <summary>
    /// Gives entries such as "next@2", with " (worker)" added when the code runs on another thread.
    /// </summary>
    private void Note(string what) => _log.Add($"{what}@{Time.FrameCount}{(Environment.CurrentManagedThreadId == _mainThread ? "" : " (worker)")}");

    // Work on other threads takes real time: give it some between frames.
    private void StepUntilDone(Task task)
    {
        // The limit turns a continuation that never runs into a failed assertion instead of a
        // hang.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!task.IsCompleted && DateTime.UtcNow < deadline)
        {
            Host.Step(Frame);
            Thread.Sleep(1);
        }
        Host.Step(Frame);
        Assert.True(task.IsCompletedSuccessfully, task.Exception?.ToString() ?? "not finished");
    }

    [Fact]
    public void NextFrameDelayAndWaitUntilResumeOnTheMainThreadInTheRightFrame()
    {
        var ready = false;
        async Task Script()
        {
            Note("start");
            await GameTask.NextFrame();
            Note("next");
            await GameTask.Delay(0.1f);
            Note("delay");
            await GameTask.WaitUntil(() => ready);
            Note("ready");
        }

        Host.Step(Frame);                 // frame 1
        var task = Script();
        Host.Step(Frame);                 // frame 2: next frame
        Host.Step(5, Frame);              // frames 3..7: 0.1 s after frame 2 is frame 8
        Assert.Equal(["start@1", "next@2"], _log);
        Host.Step(Frame);
        Assert.Equal("delay@8", _log[^1]);
        // Frames 9 to 11 find the condition false, so the wait can end no earlier than frame 12.
        Host.Step(3, Frame);
        ready = true;
        Host.Step(Frame);
        Assert.Equal("ready@12", _log[^1]);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void DelaysFollowTheTimeScaleUnlessTheyIgnoreIt()
    {
        Time.TimeScale = 0.5f;
        var scaled = Wait(false);
        var unscaled = Wait(true);
        async Task Wait(bool ignore) => await GameTask.Delay(1f, ignore);
        // Four steps make 1 s of real time but only 0.5 s at half scale. The next four bring the
        // scaled clock to 1 s.
        Host.Step(4, 0.25f);
        Assert.True(unscaled.IsCompleted);
        Assert.False(scaled.IsCompleted);
        Host.Step(4, 0.25f);
        Assert.True(scaled.IsCompleted);
    }

    [Fact]
    public void CancellationEndsAWaitWithOperationCanceled()
    {
        using var cts = new CancellationTokenSource();
        async Task Forever() => await GameTask.WaitUntil(() => false, cts.Token);
        var task = Forever();
        Host.Step(3, Frame);
        cts.Cancel();
        // The cancelled wait is given a frame to end before the task is checked.
        Host.Step(Frame);
        Assert.True(task.IsCanceled);
    }

    [Fact]
    public void SwitchingToAWorkerAndBackReturnsToTheFrameLoop()
    {
        int? workerThread = null;
        async Task Work()
        {
            await GameTask.SwitchToWorker();
            workerThread = Environment.CurrentManagedThreadId;
            Assert.False(GameTask.IsMainThread);
            await GameTask.SwitchToMain();
            Note("back");
        }
        var task = Host.RunInFrame(Work);
        StepUntilDone(task);
        Assert.NotEqual(_mainThread, workerThread);
        // The frame number depends on how long the worker took, so only its form is checked. The
        // closing anchor rejects a " (worker)" suffix.
        Assert.Matches(@"^back@\d+$", _log.Single());
    }

    [Fact]
    public void AwaitingOrdinaryTasksResumesOnTheMainThread()
    {
        async Task Load()
        {
            await Task.Run(() => Thread.Sleep(5));
            Note("loaded");
            // Yield resumes through the current synchronization context, so it would leave the
            // main thread if the await before it had lost that context.
            await Task.Yield();
            Note("yielded");
        }
        var task = Host.RunInFrame(Load);
        StepUntilDone(task);
        Assert.All(_log, entry => Assert.DoesNotContain("worker", entry));
        Assert.Equal(2, _log.Count);
    }

    [Fact]
    public void AFailingContinuationIsLoggedAndTheLoopGoesOn()
    {
        var messages = new List<string>();
        void Listen(LogMessage m) => messages.Add(m.Text);
        EngineLogSink.MessageLogged += Listen;
        try
        {
            // An async void method has no task to hold its exception, which is raised on the
            // captured synchronization context instead. That is the path under test.
            async void Explode()
            {
                await GameTask.NextFrame();
                throw new InvalidOperationException("kaboom");
            }
            // Returning a completed task keeps the failure out of RunInFrame's own result.
            Host.RunInFrame(() => { Explode(); return Task.CompletedTask; });
            Host.Step(3, Frame);
            Assert.Contains(messages, m => m.Contains("kaboom"));
        }
        finally
        {
            // The event is static, so a listener left behind would also hear later tests.
            EngineLogSink.MessageLogged -= Listen;
        }
    }

    // A test's own calls are main-thread code between frames (a button clicked, a cover asked for). Their awaits must
    // capture the engine's context, as in the game, and resume in a frame. A test framework's context captured instead
    // (xunit's waits, after the method, for everything posted through it) leaves the test waiting for ever on a
    // continuation queued after its last frame, which no frame runs.
    [Fact]
    public void AnAwaitTheTestBeginsBetweenFramesCapturesTheEnginesContextAndResumesInAFrame()
    {
        Host.Start();
        Host.Step(Frame);
        // This option stops SetResult from running the continuation inline on the worker thread.
        var work = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        SynchronizationContext? captured = null;
        var resumedInFrame = -1;
        async Task AwaitWork()
        {
            captured = SynchronizationContext.Current;
            await work.Task;
            resumedInFrame = Time.FrameCount;
        }
        var awaiting = AwaitWork();
        var worker = new Thread(work.SetResult);
        worker.Start();
        // After Join the result is certainly set, so the task being unfinished shows that its
        // continuation is waiting for a frame.
        worker.Join();
        Assert.False(awaiting.IsCompleted);

        Host.Step(Frame);
        Assert.IsType<MainThreadContext>(captured);
        Assert.True(awaiting.IsCompletedSuccessfully);
        Assert.Equal(Time.FrameCount, resumedInFrame);
    }
}
