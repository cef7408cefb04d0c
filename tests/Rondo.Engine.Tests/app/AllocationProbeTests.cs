/*
 * Checks that a probe set as AllocationProbe.Current charges allocated bytes to the right frame
 * phase and component. Start runs a scene with one quiet and one switchable component, and each
 * test then installs the probe only around the frames it measures. Current is static, so it is
 * cleared after measuring and again in Dispose.
 */
using Rondo.Engine.Diagnostics;
using Rondo.Engine.Scenes;

namespace Rondo.Engine.Tests.App;

public sealed class AllocationProbeTests : HostFixture
{
    private sealed class Wasteful : Component
    {
        public bool waste;
        public object? kept;

        protected override void Update()
        {
            if (waste) kept = new byte[1000];
        }
    }

    private sealed class Quiet : Component
    {
        public int frames;

        protected override void Update() => frames++;
    }

    private readonly AllocationProbe _probe = new();

    public override void Dispose()
    {
        // Cleared before the host goes, and even when a test failed halfway, so the probe does not
        // stay installed for the next test.
        AllocationProbe.Current = null;
        base.Dispose();
    }

    private Wasteful Start()
    {
        Wasteful? wasteful = null;
        SceneManager.Register("Probe", _ =>
        {
            // The parent is there to give the component a path: the report must say 'field/note',
            // not just 'note'.
            var parent = new GameObject("field");
            new GameObject("quiet").AddComponent<Quiet>();
            var child = new GameObject("note");
            child.Transform.SetParent(parent.Transform);
            wasteful = child.AddComponent<Wasteful>();
        });
        Host.Start("Probe");
        // These frames run without a probe, so that first-use allocations are over before
        // measuring begins.
        for (var i = 0; i < 30; i++) Host.Step(Frame);
        return wasteful!;
    }

    [Fact]
    public void AFrameThatAllocatesNamesItsPhaseAndTheComponent()
    {
        var wasteful = Start();
        wasteful.waste = true;
        AllocationProbe.Current = _probe;
        Host.Step(Frame);
        AllocationProbe.Current = null;

        // The array takes 1000 bytes plus its header, hence a range rather than an exact number.
        Assert.InRange(_probe.PhaseBytes(FramePhase.Update), 1000, 1200);
        Assert.Equal(_probe.PhaseBytes(FramePhase.Update), _probe.TotalBytes);
        var text = _probe.Describe();
        Assert.Contains("Update: " + typeof(Wasteful).FullName + " on 'field/note'", text);
        Assert.DoesNotContain(nameof(Quiet), text);
    }

    [Fact]
    public void AQuietFrameReportsNothingAndResetForgetsTheLastFrame()
    {
        var wasteful = Start();
        wasteful.waste = true;
        AllocationProbe.Current = _probe;
        Host.Step(Frame);
        wasteful.waste = false;
        // Without the reset, the 1000 bytes of the previous frame would still be in the total.
        _probe.Reset();
        Host.Step(Frame);
        AllocationProbe.Current = null;

        Assert.Equal(0, _probe.TotalBytes);
        Assert.Equal("nothing allocated", _probe.Describe());
    }
}
