/*
 * Covers ObjectPool in two forms: ForTemplate, which builds scene objects from a Template and
 * switches them on and off, and ObjectPool<object>, which works through plain delegates. The tests
 * follow the counts through Get, Release and Clear, where CountAll includes both idle and
 * handed-out items. The last test concerns the template alone.
 */
using Rondo.Engine;

namespace Rondo.Engine.Tests.Objects;

public sealed class ObjectPoolTests : WorldFixture
{
    private static readonly Template<Recorder> Note = Template.Create("note", root => root.AddComponent<Recorder>());

    [Fact]
    public void TemplatePoolsActivateOnGetDeactivateOnReleaseAndDestroyBeyondTheIdleMaximum()
    {
        var owner = new GameObject("owner");
        var pool = ObjectPool.ForTemplate(Note, owner.Transform, maxIdle: 1);
        var a = pool.Get();
        var b = pool.Get();
        Assert.Equal(2, owner.Transform.ChildCount);
        Assert.Equal("note", a.GameObject.Name);
        Assert.True(a.IsActiveAndEnabled);

        pool.Release(a);
        Assert.False(a.GameObject.ActiveSelf);
        // a already fills the single idle place, so b is destroyed and leaves the count as well:
        // CountAll drops from 2 to 1.
        pool.Release(b);
        Assert.True(b.GameObject.IsDestroyed);
        Assert.Equal(1, pool.CountInactive);
        Assert.Equal(1, pool.CountAll);

        Assert.Same(a, pool.Get());
        Assert.True(a.GameObject.ActiveSelf);
        Assert.Equal(0, pool.CountInactive);
        Assert.Equal(1, pool.CountActive);
    }

    [Fact]
    public void InstancesDestroyedWithTheirSceneAreNeverHandedOutAgain()
    {
        // A pool kept across loads whose instances live as roots of the scene that is unloaded.
        var pool = ObjectPool.ForTemplate(Note, parent: null);
        var idle = pool.Get();
        var out_ = pool.Get();
        pool.Release(idle);
        World.DestroyScene(World.ActiveScene);

        pool.Release(out_);
        Assert.Equal(1, pool.CountAll);
        // The destroyed idle instance is still counted until this call, which discards it and
        // creates a new one, so CountAll stays at 1.
        var fresh = pool.Get();
        Assert.False(fresh.IsDestroyed);
        Assert.NotSame(idle, fresh);
        Assert.Equal(1, pool.CountAll);
    }

    [Fact]
    public void ReleasingTwiceIsAnError()
    {
        var pool = new ObjectPool<object>(() => new object());
        var item = pool.Get();
        pool.Release(item);
        Assert.Throws<InvalidOperationException>(() => pool.Release(item));
        // The refused release must not have added the item a second time.
        Assert.Equal(1, pool.CountInactive);
    }

    [Fact]
    public void ClearDestroysTheIdleObjects()
    {
        var destroyed = 0;
        var pool = new ObjectPool<object>(() => new object(), onDestroy: _ => destroyed++);
        // ToList makes all three Get calls run before the first Release; taking and releasing in
        // turn would reuse a single object.
        var items = Enumerable.Range(0, 3).Select(_ => pool.Get()).ToList();
        items.ForEach(pool.Release);
        pool.Clear();
        Assert.Equal(3, destroyed);
        Assert.Equal(0, pool.CountAll);
    }

    [Fact]
    public void TemplatesWakeAfterTheirBuildFillsFields()
    {
        string? seen = null;
        var template = Template.Create("t", root =>
        {
            var r = root.AddComponent<Recorder>();
            // Set after AddComponent, yet Awake must see it: if the component woke inside
            // AddComponent, onAwake would still be null and seen would stay null.
            r.onAwake = x => seen = x.id;
            r.id = "filled";
            return r;
        });
        template.Instantiate();
        Assert.Equal("filled", seen);
    }
}
