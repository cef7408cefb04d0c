/*
 * Reflects over a component type once, on the first request through For, and caches the answer for
 * the type, so later components of that type cost only a dictionary lookup.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Rondo.Engine;

/// <summary>Which per-frame methods a component type overrides, so the frame only visits components that do work.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public bool HasUpdate { get; }
    public bool HasLateUpdate { get; }

    private ComponentTypeInfo(Type type)
    {
        HasUpdate = Overrides(type, "Update");
        HasLateUpdate = Overrides(type, "LateUpdate");
    }

    public static ComponentTypeInfo For(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));

    private static bool Overrides(Type type, string name)
    {
        // Stops before Component, whose own empty methods would make every type match; an override
        // inherited from an intermediate base class still counts.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
            if (m is not null) return true;
        }
        return false;
    }
}
