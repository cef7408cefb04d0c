namespace Rondo.Engine;

/// <summary>
/// A recipe for an object tree that can be instantiated many times (note objects, effects, screens).
/// The build function receives a fresh root object, already under the requested parent, and returns the
/// handle callers want (usually the root's main component). The whole tree is woken after the build.
/// </summary>
public sealed class Template<T> where T : class
{
    private readonly Func<GameObject, T> _build;

    public Template(string name, Func<GameObject, T> build)
    {
        Name = name;
        _build = build;
    }

    /// <summary>The name given to each instance's root object.</summary>
    public string Name { get; }

    /// <summary>Builds a new instance under <paramref name="parent"/> (or as a root of the active scene).</summary>
    public T Instantiate(Transform? parent = null)
    {
        using (ConstructionScope.Begin())
        {
            var root = new GameObject(Name);
            if (parent is not null) root.Transform.SetParent(parent);
            return _build(root);
        }
    }
}

/// <summary>Helpers for templates whose handle is the root object itself.</summary>
public static class Template
{
    /// <summary>A template that configures its root with <paramref name="build"/> and returns the root.</summary>
    public static Template<GameObject> Create(string name, Action<GameObject> build) =>
        new(name, root => { build(root); return root; });

    /// <summary>A template whose handle is a component of type <typeparamref name="T"/> built by <paramref name="build"/>.</summary>
    public static Template<T> Create<T>(string name, Func<GameObject, T> build) where T : class => new(name, build);
}
