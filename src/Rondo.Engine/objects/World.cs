using Rondo.Engine.Scenes;

namespace Rondo.Engine;

/// <summary>
/// Every live object and component of one running engine, and the lifecycle bookkeeping: pending wakes while a
/// scene or template is being built, the start queue, and the per-frame lists (in creation order).
/// </summary>
internal sealed class World
{
    private static World? s_current;

    private readonly List<Component> _all = new();
    private readonly List<Component> _updates = new();
    private readonly List<Component> _lateUpdates = new();
    private readonly List<Component> _startQueue = new();
    private List<Component> _pendingAwake = new();
    private readonly Stack<List<Component>> _spareLists = new();
    private int _constructionDepth;
    private int _destroyedSinceCompaction;

    public World()
    {
        PersistentScene = new Scene("DontDestroyOnLoad", isPersistent: true) { IsLoaded = true };
        ActiveScene = new Scene("", isPersistent: false) { IsLoaded = true };
    }

    /// <summary>The world objects are created in; made on first use when no host has installed one.</summary>
    public static World Current => s_current ??= new World();

    public static void MakeCurrent(World? world) => s_current = world;

    public Scene ActiveScene { get; set; }
    public Scene PersistentScene { get; }

    /// <summary>Receives exceptions thrown by component callbacks; the frame goes on with the next component.</summary>
    public Action<Exception, Component>? ExceptionHandler { get; set; }

    public int ComponentCount => _all.Count - _destroyedSinceCompaction;

    public bool IsConstructing => _constructionDepth > 0;

    public void BeginConstruction() => _constructionDepth++;

    public void EndConstruction()
    {
        if (_constructionDepth == 0) throw new InvalidOperationException("EndConstruction without BeginConstruction.");
        if (--_constructionDepth > 0 || _pendingAwake.Count == 0) return;
        // Take the batch out first: a component woken here may build a template, which wakes its own batch at once.
        var batch = _pendingAwake;
        _pendingAwake = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Component>();
        for (var i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            c.AwakePending = false;
            RefreshLive(c);
        }
        batch.Clear();
        _spareLists.Push(batch);
    }

    public void Register(Component component)
    {
        component.TypeInfo = ComponentTypeInfo.For(component.GetType());
        _all.Add(component);
        if (component.TypeInfo.HasUpdate) _updates.Add(component);
        if (component.TypeInfo.HasLateUpdate) _lateUpdates.Add(component);
        if (_constructionDepth > 0)
        {
            component.AwakePending = true;
            _pendingAwake.Add(component);
        }
        else
        {
            RefreshLive(component);
        }
    }

    /// <summary>Brings a component's Awake / OnEnable / OnDisable state in line with its flags and its object's activity.</summary>
    public void RefreshLive(Component c)
    {
        if (c.Destroyed || c.AwakePending) return;
        var go = c.GameObject;
        if (!c.AwakeCalled)
        {
            if (!go.ActiveInHierarchy) return;
            c.AwakeCalled = true;
            try { c.InvokeAwake(); }
            catch (Exception e) { Report(e, c); }
            if (c.Destroyed) return;
        }

        var shouldBeLive = c.Enabled && go.ActiveInHierarchy;
        if (shouldBeLive && !c.Live)
        {
            c.Live = true;
            if (!c.Started && !c.StartQueued)
            {
                c.StartQueued = true;
                _startQueue.Add(c);
            }
            try { c.InvokeOnEnable(); }
            catch (Exception e) { Report(e, c); }
        }
        else if (!shouldBeLive && c.Live)
        {
            c.Live = false;
            try { c.InvokeOnDisable(); }
            catch (Exception e) { Report(e, c); }
        }
    }

    /// <summary>Runs <c>Start</c> for every component waiting for it that is still active and enabled.</summary>
    public void RunStarts()
    {
        // Starts may create components; they are appended and started in the same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.Destroyed || c.Started || !c.Live) continue;
            c.Started = true;
            try { c.InvokeStart(); }
            catch (Exception e) { Report(e, c); }
        }
        _startQueue.Clear();
    }

    public void RunUpdates()
    {
        RunStarts();
        var list = _updates;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Live || !c.Started) continue;
            var probe = Diagnostics.AllocationProbe.Current;
            var before = probe is null ? 0 : Diagnostics.AllocationProbe.Now();
            try { c.InvokeUpdate(); }
            catch (Exception e) { Report(e, c); }
            probe?.AddSite(Diagnostics.FramePhase.Update, c, Diagnostics.AllocationProbe.Now() - before);
        }
    }

    public void RunLateUpdates()
    {
        var list = _lateUpdates;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Live || !c.Started) continue;
            var probe = Diagnostics.AllocationProbe.Current;
            var before = probe is null ? 0 : Diagnostics.AllocationProbe.Now();
            try { c.InvokeLateUpdate(); }
            catch (Exception e) { Report(e, c); }
            probe?.AddSite(Diagnostics.FramePhase.LateUpdate, c, Diagnostics.AllocationProbe.Now() - before);
        }
        Compact();
    }

    public void BroadcastPause(bool paused)
    {
        for (var i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (!c.Live) continue;
            try { c.InvokeApplicationPause(paused); }
            catch (Exception e) { Report(e, c); }
        }
    }

    public void BroadcastFocus(bool focused)
    {
        for (var i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (!c.Live) continue;
            try { c.InvokeApplicationFocus(focused); }
            catch (Exception e) { Report(e, c); }
        }
    }

    public void BroadcastQuit()
    {
        for (var i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (c.Destroyed || !c.AwakeCalled) continue;
            try { c.InvokeApplicationQuit(); }
            catch (Exception e) { Report(e, c); }
        }
    }

    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (go.ActiveInHierarchy) Deactivate(go);
        go.Transform.DetachForDestroy();
        DestroySubtree(go);
    }

    public void DestroyComponent(Component c)
    {
        if (c.Destroyed) return;
        if (c.Live)
        {
            c.Live = false;
            try { c.InvokeOnDisable(); }
            catch (Exception e) { Report(e, c); }
        }
        MarkComponentDestroyed(c);
    }

    /// <summary>Destroys every object of every scene, persistent ones included (shutdown).</summary>
    public void DestroyAll()
    {
        DestroyScene(ActiveScene);
        DestroyScene(PersistentScene);
    }

    public void DestroyScene(Scene scene)
    {
        var roots = scene.RootTransforms;
        while (roots.Count > 0) Destroy(roots[0].GameObject);
    }

    private void Deactivate(GameObject go)
    {
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].GameObject.ActiveInHierarchy) Deactivate(children[i].GameObject);
        go.SetActiveInHierarchyForDestroy(false);
        var components = go.Components;
        for (var i = 0; i < components.Count; i++) RefreshLive(components[i]);
    }

    private void DestroySubtree(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++) MarkComponentDestroyed(components[i]);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) DestroySubtree(children[i].GameObject);
        go.MarkDestroyed();
    }

    private void MarkComponentDestroyed(Component c)
    {
        if (c.Destroyed) return;
        var wasAwake = c.AwakeCalled;
        c.Destroyed = true;
        _destroyedSinceCompaction++;
        if (!wasAwake) return;
        try { c.InvokeOnDestroy(); }
        catch (Exception e) { Report(e, c); }
    }

    // Destroyed components leave holes that are swept once per frame, keeping creation order without per-destroy searches.
    private void Compact()
    {
        if (_destroyedSinceCompaction == 0) return;
        _all.RemoveAll(static c => c.Destroyed);
        _updates.RemoveAll(static c => c.Destroyed);
        _lateUpdates.RemoveAll(static c => c.Destroyed);
        _destroyedSinceCompaction = 0;
    }

    /// <summary>Hands an exception from a component's callback to the handler, or throws it when there is none (tests).</summary>
    internal void Report(Exception e, Component c)
    {
        if (ExceptionHandler is null) throw new ComponentException(c, e);
        ExceptionHandler(e, c);
    }
}
