/*
 * Gives each test its own World and log, as xUnit constructs the class anew for each test and
 * disposes it afterwards.
 */
using Rondo.Engine;

namespace Rondo.Engine.Tests.Objects;

/// <summary>A fresh current world per test, stepped by hand.</summary>
public abstract class WorldFixture : IDisposable
{
    internal readonly World World = new();
    internal readonly List<string> Log = new();

    protected WorldFixture() => World.MakeCurrent(World);

    public void Dispose() => World.MakeCurrent(null);

    internal void Frame()
    {
        World.RunUpdates();
        World.RunLateUpdates();
    }

    internal Recorder Add(GameObject go, string id)
    {
        Recorder.NextLog = Log;
        Recorder.NextId = id;
        return go.AddComponent<Recorder>();
    }

    internal List<string> Take()
    {
        // Copied first because recorders hold this same list, which is then emptied in place.
        var copy = Log.ToList();
        Log.Clear();
        return copy;
    }
}
