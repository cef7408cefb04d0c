namespace Rondo.Engine;

/// <summary>An exception thrown by a component callback, with the component that threw it.</summary>
public sealed class ComponentException(Component component, Exception inner)
    : Exception($"{component.GetType().Name} on '{component.GameObject.Name}' threw: {inner.Message}", inner)
{
    public Component Component { get; } = component;
}
