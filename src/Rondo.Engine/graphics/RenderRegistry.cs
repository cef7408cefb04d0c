/*
 * Keeps one set of lists per world, created on first request and held weakly, so the table does
 * not keep a world alive. One counter stamps renderers, cameras and overlays as they are added,
 * and the pipeline breaks sorting ties with those stamps.
 */
using System.Runtime.CompilerServices;

namespace Rondo.Engine.Graphics;

/// <summary>The enabled renderers and cameras of one world; the pipeline draws the current world's.</summary>
internal sealed class RenderRegistry
{
    private static readonly ConditionalWeakTable<World, RenderRegistry> Registries = new();

    public static RenderRegistry For(World world) => Registries.GetValue(world, static _ => new RenderRegistry());

    public readonly List<Renderer> Renderers = [];
    public readonly List<Camera> Cameras = [];
    public readonly List<IScreenOverlay> Overlays = [];
    private long _sequence;

    /// <summary>Changes whenever a renderer is added or removed.</summary>
    public int Version { get; private set; }

    public void Add(Renderer r)
    {
        r.RegistryIndex = Renderers.Count;
        r.Sequence = _sequence++;
        Renderers.Add(r);
        Version++;
    }

    public void Remove(Renderer r)
    {
        var i = r.RegistryIndex;
        // A renderer that is not registered here, such as one already removed with index -1, is
        // ignored.
        if (i < 0 || i >= Renderers.Count || Renderers[i] != r) return;
        // The last entry fills the gap, so list order changes: removing index 0 of 3 moves index 2
        // to 0. The index of r is reset afterwards because r may itself be last.
        var last = Renderers[^1];
        Renderers[i] = last;
        last.RegistryIndex = i;
        Renderers.RemoveAt(Renderers.Count - 1);
        r.RegistryIndex = -1;
        Version++;
    }

    public void Add(Camera c)
    {
        c.Sequence = _sequence++;
        Cameras.Add(c);
    }

    public void Remove(Camera c) => Cameras.Remove(c);

    public void Add(IScreenOverlay o)
    {
        if (Overlays.Contains(o)) return;
        o.OverlaySequence = _sequence++;
        Overlays.Add(o);
    }

    public void Remove(IScreenOverlay o) => Overlays.Remove(o);
}
