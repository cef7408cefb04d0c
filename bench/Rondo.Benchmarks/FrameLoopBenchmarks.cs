/*
 * Measures HeadlessHost.Step on a scene that Setup has brought to a steady state. Mover components
 * rotate their own transforms, while one Churn component takes objects from a pool, starts a tween
 * on each and later gives them back. Setup runs enough frames for the pool to be filled before
 * measuring starts.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Rondo.Engine;
using Rondo.Engine.Timing;
using Rondo.Engine.Tweens;

namespace Rondo.Benchmarks;

/// <summary>
/// One headless frame of a busy scene: 2,000 components moving their transforms, 60 pooled objects taken
/// and given back, and about 500 transform tweens running. Rendering is not part of it.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private HeadlessHost? _host;

    private sealed class Mover : Component
    {
        public float speed;
        protected override void Update() => Transform.LocalEulerZ += speed * Time.DeltaTime;
    }

    /// <summary>
    /// Holds objects in order of age. Each frame takes 30 and then releases the oldest beyond 480,
    /// so an object stays out for 480 / 30 = 16 frames.
    /// </summary>
    private sealed class Churn : Component
    {
        /// <summary>
        /// Must be set before the first step, since Update uses it without a null check.
        /// </summary>
        public ObjectPool<GameObject>? pool;
        private readonly Queue<GameObject> _out = new();

        protected override void Update()
        {
            for (var i = 0; i < 30; i++)
            {
                var go = pool!.Get();
                go.Transform.TweenLocalPositionY(3, 0.25f);
                _out.Enqueue(go);
            }
            while (_out.Count > 480) pool!.Release(_out.Dequeue());
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.Start();
        var root = new GameObject("root");
        for (var i = 0; i < 2000; i++)
        {
            var go = new GameObject("mover");
            go.Transform.SetParent(root.Transform);
            go.Transform.LocalPosition = new Vector3(i % 50, i / 50, 0);
            go.AddComponent<Mover>().speed = 10 + i % 7;
        }
        var template = Template.Create("spark", _ => { });
        var churn = new GameObject("churn").AddComponent<Churn>();
        churn.pool = ObjectPool.ForTemplate(template, churn.Transform, maxIdle: 600);
        // The queue reaches 480 after 16 frames and releases begin with the 17th, so 120 frames
        // leave the start-up phase well behind.
        for (var i = 0; i < 120; i++) _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void Frame() => _host!.Step();
}
