using Rondo.Engine.Scenes;

namespace Rondo.Engine;

/// <summary>
/// A node of the scene tree: a name, an active flag, a <see cref="Transform"/> and a list of components.
/// A new object belongs to the active scene as a root until it is given a parent.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(2);
    private bool _activeSelf = true;
    private bool _activeInHierarchy;
    private Scene? _scene;

    /// <summary>Creates an active root object in the active scene.</summary>
    public GameObject(string name = "GameObject")
    {
        Name = name;
        Transform = new Transform(this);
        World = World.Current;
        _activeInHierarchy = true;
        _scene = World.ActiveScene;
        _scene.AddRoot(this);
    }

    internal World World { get; }

    /// <summary>The object's name (not required to be unique).</summary>
    public string Name { get; set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>The object's transform.</summary>
    public Transform Transform { get; }

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The scene the object belongs to; null once destroyed.</summary>
    public Scene? Scene => _scene;

    /// <summary>Number of components on this object.</summary>
    public int ComponentCount => _components.Count;

    internal List<Component> Components => _components;

    /// <summary>Sets the object's own active flag; components are enabled or disabled as the hierarchy changes.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        UpdateActiveInHierarchy();
    }

    /// <summary>Adds a new component. It is woken at once unless a scene or template is being built, or the object is inactive.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        var component = new T();
        component.Attach(this);
        _components.Add(component);
        World.Register(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/> (a class or interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.Destroyed && c is T t) return t;
        return null;
    }

    /// <summary>Adds to <paramref name="results"/> every component of type <typeparamref name="T"/> on this object.</summary>
    public void GetComponents<T>(List<T> results)
    {
        foreach (var c in _components)
            if (!c.Destroyed && c is T t) results.Add(t);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its descendants (depth first), or null.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Adds to <paramref name="results"/> every component of type <typeparamref name="T"/> on this object and its descendants, depth first in sibling order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>Destroys the object, its components and all its descendants now (<c>OnDisable</c>, then <c>OnDestroy</c>).</summary>
    public static void Destroy(GameObject gameObject)
    {
        if (gameObject.IsDestroyed) return;
        gameObject.World.Destroy(gameObject);
    }

    /// <summary>Destroys one component (<c>OnDisable</c>, then <c>OnDestroy</c>) and removes it from its object.</summary>
    public static void Destroy(Component component)
    {
        if (component.Destroyed) return;
        component.GameObject.World.DestroyComponent(component);
        component.GameObject._components.Remove(component);
    }

    /// <summary>Keeps a root object (and its subtree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject gameObject)
    {
        var root = gameObject.Transform.Root.GameObject;
        if (root.IsDestroyed) return;
        var persistent = root.World.PersistentScene;
        if (root._scene == persistent) return;
        root._scene?.RemoveRoot(root);
        persistent.AddRoot(root);
        root.SetSceneRecursive(persistent);
    }

    public override string ToString() => Name;

    internal void SetSceneRecursive(Scene? scene)
    {
        _scene = scene;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.SetSceneRecursive(scene);
    }

    internal void OnParentChanged() => UpdateActiveInHierarchy();

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        _scene = null;
    }

    internal void SetActiveInHierarchyForDestroy(bool value) => _activeInHierarchy = value;

    private void UpdateActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var value = _activeSelf && (parent is null || parent.GameObject._activeInHierarchy);
        if (value == _activeInHierarchy) return;
        _activeInHierarchy = value;
        // Parents are notified before children on activation, children before parents on deactivation.
        if (value) NotifyComponents();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.UpdateActiveInHierarchy();
        if (!value) NotifyComponents();
    }

    private void NotifyComponents()
    {
        for (var i = 0; i < _components.Count; i++) World.RefreshLive(_components[i]);
    }
}
