/*
 * Runs a scene that spawns pooled notes, starts tweens, awaits in a loop and receives input on
 * every frame, and requires that the main thread allocates nothing once warmed up. Spawner takes
 * three notes per frame from its pool and each Note gives itself back after twelve updates, so the
 * pool, the tweens and the awaiting loop are all recycled continuously while the test counts
 * bytes.
 */
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Input;
using Rondo.Engine.Scenes;
using Rondo.Engine.Tasks;
using Rondo.Engine.Tweens;

namespace Rondo.Engine.Tests.App;

/// <summary>A busy play scene must not allocate once it runs: pooled notes, their tweens, an awaiting loop and input every frame.</summary>
public sealed class FrameAllocationTests : HostFixture
{
    private sealed class Note : Component
    {
        public Spawner? owner;
        public int age;

        /// <summary>
        /// A reused note comes back with its old age of 12; without this reset it would be released
        /// on its first update.
        /// </summary>
        protected override void OnEnable() => age = 0;

        protected override void Update()
        {
            if (++age < 12) return;
            owner!.Pool!.Release(this);
        }
    }

    private sealed class Spawner : Component
    {
        /// <summary>
        /// The note is passed in as an argument, so one static delegate serves every tween and no
        /// closure is created per note.
        /// </summary>
        private static readonly Action<Note, float> SetAlpha = static (n, v) => n.Transform.LocalScale = new Vector3(v);
        public ObjectPool<Note>? Pool;
        public long frames;

        protected override void Awake()
        {
            var template = Template.Create("note", root =>
            {
                var n = root.AddComponent<Note>();
                n.owner = this;
                return n;
            });
            // Three notes a frame for twelve updates keep about 36 in use, well under the 64 the
            // pool may hold idle.
            Pool = ObjectPool.ForTemplate(template, Transform, maxIdle: 64);
            Loop().Forget();
        }

        protected override void Update()
        {
            for (var i = 0; i < 3; i++)
            {
                var note = Pool!.Get();
                note.Transform.LocalPosition = new Vector3(i, 0, 0);
                note.Transform.TweenLocalPositionY(5, 0.1f).SetEase(Ease.OutCubic);
                Tween.Float(note, 0f, 1f, 0.1f, SetAlpha);
            }
            Tween.Sequence()
                .Append(Transform.TweenLocalScaleX(2, 0.05f))
                .AppendInterval(0.02f)
                .Append(Transform.TweenLocalScaleX(1, 0.05f));
            for (var i = 0; i < InputSystem.TouchCount; i++) _ = InputSystem.GetTouch(i).Position;
        }

        private async Task Loop()
        {
            while (!IsDestroyed)
            {
                await GameTask.NextFrame();
                frames++;
                await GameTask.Delay(0.01f);
            }
        }
    }

    [Fact]
    public void PooledSpawningTweensAwaitsAndInputAllocateNothingPerFrame()
    {
        SceneManager.Register("Busy", _ => new GameObject("spawner").AddComponent<Spawner>());
        Host.Start("Busy");
        var input = Host.Input;

        void Frame(int i)
        {
            // One finger goes down, moves, rests for a frame and lifts. Both 300 and 600 are
            // multiples of four, so each run ends with the finger up.
            switch (i % 4)
            {
                case 0: input.Down(1, new Vector2(10, 10), 0); break;
                case 1: input.Move(1, new Vector2(20, 15), 0); break;
                case 3: input.Up(1, new Vector2(20, 15), 0); break;
            }
            if (i % 2 == 0) input.KeyDown(Key.F, 0); else input.KeyUp(Key.F, 0);
            Host.Step(1f / 60f);
        }

        for (var i = 0; i < 300; i++) Frame(i); // warm-up: pools, lists and the awaiting state machine reach their size
        // The counter covers this thread only. Dividing by 600.0 keeps fractions, so even a single
        // stray allocation makes the result differ from zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++) Frame(i);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600.0;

        Assert.Equal(0, perFrame);
        // Guards against a pass in which no tweens were running at all.
        Assert.True(Tween.ActiveCount > 0);
    }
}
