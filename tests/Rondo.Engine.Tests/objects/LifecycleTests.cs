/*
 * Pins the order in which components receive their lifecycle calls, from Awake to OnDestroy. Tests
 * attach recorders with the fixture's Add, step the world with Frame and compare the log through
 * Take. Take also empties the log, so each comparison covers just what happened since the last
 * one, and a bare Take() throws away the lines of the set-up. To act inside a callback, a test
 * sets the recorder's onAwake, onStart or onUpdate delegate.
 */
using Rondo.Engine;

namespace Rondo.Engine.Tests.Objects;

public sealed class LifecycleTests : WorldFixture
{
    [Fact]
    public void AComponentAddedOutsideABuildWakesAtOnceAndStartsBeforeItsFirstUpdate()
    {
        var go = new GameObject("a");
        Add(go, "a");
        Assert.Equal(["a.Awake", "a.OnEnable"], Take());
        Frame();
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], Take());
        Frame();
        Assert.Equal(["a.Update", "a.LateUpdate"], Take());
    }

    [Fact]
    public void ABuildWakesEverythingAfterItsFieldsAreFilledThenStartsAllBeforeAnyUpdate()
    {
        Recorder first, second;
        using (ConstructionScope.Begin())
        {
            var a = new GameObject("a");
            first = Add(a, "a");
            var b = new GameObject("b");
            b.Transform.SetParent(a.Transform);
            second = Add(b, "b");
            Assert.Empty(Log);
            // This can still be set after Add because nothing wakes until the scope is disposed.
            second.onAwake = r => r.log!.Add("b saw a's id " + first.id);
        }
        // Waking goes component by component, so a gets both Awake and OnEnable before b gets
        // Awake. Starting is a separate pass that finishes before the first Update.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b saw a's id a", "b.OnEnable"], Take());
        Frame();
        Assert.Equal(["a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate"], Take());
    }

    [Fact]
    public void UpdatesRunInCreationOrderWhateverTheTreeShape()
    {
        var parent = new GameObject("p");
        var late = new GameObject("c");
        late.Transform.SetParent(parent.Transform);
        // The child object gets components 1 and 3, with the parent's 2 added between them. A walk
        // from the parent down would give 2, 1, 3 and grouping by object would give 1, 3, 2, so
        // the expected 1, 2, 3 can come only from creation order.
        Add(late, "1");
        Add(parent, "2");
        Add(late, "3");
        Take();
        Frame();
        Assert.Equal(["1.Start", "2.Start", "3.Start", "1.Update", "2.Update", "3.Update", "1.LateUpdate", "2.LateUpdate", "3.LateUpdate"], Take());
    }

    [Fact]
    public void InactiveObjectsAreWokenOnlyWhenFirstActivated()
    {
        var parent = new GameObject("p");
        parent.SetActive(false);
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var r = Add(child, "c");
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Frame();
        Assert.Empty(Take());
        Assert.False(r.IsActiveAndEnabled);

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], Take());
        Frame();
        Assert.Equal(["c.Start", "c.Update", "c.LateUpdate"], Take());

        // OnDisable is logged here at once and the inactive frame adds nothing. Reactivation
        // brings OnEnable again, but no second Awake or Start.
        parent.SetActive(false);
        Frame();
        parent.SetActive(true);
        Frame();
        Assert.Equal(["c.OnDisable", "c.OnEnable", "c.Update", "c.LateUpdate"], Take());
    }

    [Fact]
    public void ADisabledComponentIsAwakeButNeitherEnabledNorStartedUntilEnabled()
    {
        var go = new GameObject();
        // The scope holds back waking until Enabled has been cleared; without it, Add would log
        // Awake and OnEnable before the next line ran.
        using (ConstructionScope.Begin())
        {
            var r = Add(go, "x");
            r.Enabled = false;
        }
        Assert.Equal(["x.Awake"], Take());
        Frame();
        Assert.Empty(Take());
        go.GetComponent<Recorder>()!.Enabled = true;
        Frame();
        Assert.Equal(["x.OnEnable", "x.Start", "x.Update", "x.LateUpdate"], Take());
    }

    [Fact]
    public void ComponentsCreatedDuringUpdateStartNextFrame()
    {
        var go = new GameObject("spawner");
        var spawner = Add(go, "s");
        spawner.onUpdate = s =>
        {
            // Spawns a single time: without this guard the second frame would add another child
            // and change the expected log.
            if (s.GameObject.Transform.ChildCount > 0) return;
            var child = new GameObject("n");
            child.Transform.SetParent(s.Transform);
            Add(child, "n");
        };
        Take();
        Frame();
        // The new component wakes inside s.Update, yet gets no Start, Update or LateUpdate in this
        // frame.
        Assert.Equal(["s.Start", "s.Update", "n.Awake", "n.OnEnable", "s.LateUpdate"], Take());
        Frame();
        Assert.Equal(["n.Start", "s.Update", "n.Update", "s.LateUpdate", "n.LateUpdate"], Take());
    }

    [Fact]
    public void DestroyDisablesThenDestroysTheWholeSubtreeAndDetachesIt()
    {
        var root = new GameObject("root");
        var a = new GameObject("a");
        a.Transform.SetParent(root.Transform);
        var b = new GameObject("b");
        b.Transform.SetParent(a.Transform);
        Add(a, "a");
        Add(b, "b");
        Frame();
        Take();

        GameObject.Destroy(a);
        // The two passes run in opposite directions: the child is disabled before its parent, but
        // the parent is destroyed before its child.
        Assert.Equal(["b.OnDisable", "a.OnDisable", "a.OnDestroy", "b.OnDestroy"], Take());
        Assert.True(a.IsDestroyed);
        Assert.True(b.IsDestroyed);
        Assert.Null(a.Scene);
        Assert.Equal(0, root.Transform.ChildCount);
        Frame();
        Assert.Empty(Take());
        // Destroying an object that is already destroyed must do nothing and log nothing.
        GameObject.Destroy(a);
        Assert.Empty(Take());
    }

    [Fact]
    public void ObjectsDestroyedBeforeTheirBuildEndsAreNeverWoken()
    {
        using (ConstructionScope.Begin())
        {
            var go = new GameObject();
            Add(go, "x");
            // The object is still waiting to wake, so ending the scope must pass over it. As it
            // never woke, no OnDisable or OnDestroy is logged either.
            GameObject.Destroy(go);
        }
        Frame();
        Assert.Empty(Take());
    }

    [Fact]
    public void AComponentDestroyedDuringUpdateIsSkippedForTheRestOfTheFrame()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var ra = Add(a, "a");
        Add(b, "b");
        Frame();
        Take();
        // a was created first, so it destroys b before b's turn in the same pass; b then gets
        // neither Update nor LateUpdate.
        ra.onUpdate = _ => GameObject.Destroy(b);
        Frame();
        Assert.Equal(["a.Update", "b.OnDisable", "b.OnDestroy", "a.LateUpdate"], Take());
    }

    [Fact]
    public void ExceptionsInOneComponentDoNotStopTheOthersWhenHandled()
    {
        var errors = new List<string>();
        // With a handler set, the exception is passed to it and the update pass goes on to b.
        World.ExceptionHandler = (e, c) => errors.Add(e.Message);
        var a = Add(new GameObject(), "a");
        Add(new GameObject(), "b");
        a.onUpdate = _ => throw new InvalidOperationException("boom");
        Take();
        Frame();
        Assert.Equal(["boom"], errors);
        Assert.Contains("b.Update", Take());
    }

    [Fact]
    public void UnhandledExceptionsNameTheComponent()
    {
        var a = Add(new GameObject("thrower"), "a");
        a.onStart = _ => throw new InvalidOperationException("bad");
        // No handler is set here, so the exception leaves Frame wrapped in a ComponentException,
        // which holds the component and mentions its object's name.
        var e = Assert.Throws<ComponentException>(Frame);
        Assert.Same(a, e.Component);
        Assert.Contains("thrower", e.Message);
    }

    [Fact]
    public void ComponentLookupsSeeTypesInterfacesAndChildrenInSiblingOrder()
    {
        var root = new GameObject("root");
        root.AddComponent<Passive>();
        var c1 = new GameObject("c1");
        c1.Transform.SetParent(root.Transform);
        var r1 = c1.AddComponent<Recorder>();
        var c2 = new GameObject("c2");
        c2.Transform.SetParent(root.Transform);
        var r2 = c2.AddComponent<Recorder>();
        // Being inactive, c2 is left out of searches unless includeInactive is true.
        c2.SetActive(false);

        Assert.NotNull(root.GetComponent<Passive>());
        Assert.Null(root.GetComponent<Recorder>());
        Assert.Same(r1, root.GetComponentInChildren<Recorder>());
        var found = new List<Recorder>();
        root.GetComponentsInChildren(found);
        Assert.Equal([r1], found);
        found.Clear();
        root.GetComponentsInChildren(found, includeInactive: true);
        Assert.Equal([r1, r2], found);

        // Moving c2 to the front reverses the result, which shows that the search follows sibling
        // order and not creation order.
        c2.Transform.SiblingIndex = 0;
        found.Clear();
        root.GetComponentsInChildren(found, includeInactive: true);
        Assert.Equal([r2, r1], found);

        // This destroys the component and not its object; lookups must stop finding it at once,
        // with no frame in between.
        GameObject.Destroy(r1);
        Assert.Null(c1.GetComponent<Recorder>());
    }
}
