namespace Rondo.Engine.Scenes;

/// <summary>A loaded scene: a name and the root objects that belong to it.</summary>
public sealed class Scene
{
    private readonly List<Transform> _roots = new();

    internal Scene(string name, bool isPersistent)
    {
        Name = name;
        IsPersistent = isPersistent;
    }

    /// <summary>The name the scene was loaded by.</summary>
    public string Name { get; }

    /// <summary>True for the scene that holds objects kept across loads.</summary>
    public bool IsPersistent { get; }

    /// <summary>True from the end of its build until it is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    /// <summary>Number of root objects.</summary>
    public int RootCount => _roots.Count;

    /// <summary>Adds the root objects to <paramref name="results"/> in sibling order.</summary>
    public void GetRootGameObjects(List<GameObject> results)
    {
        foreach (var t in _roots) results.Add(t.GameObject);
    }

    internal List<Transform> RootTransforms => _roots;

    internal void AddRoot(GameObject gameObject) => _roots.Add(gameObject.Transform);

    internal void RemoveRoot(GameObject gameObject) => _roots.Remove(gameObject.Transform);

    public override string ToString() => Name;
}
