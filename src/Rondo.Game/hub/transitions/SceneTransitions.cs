using System.Runtime.CompilerServices;
using Rondo.Engine;

namespace Rondo.Game.Hub.Transitions;

/// <summary>
/// The transitions one engine host can run (their templates) and the one running there now. Every host has its
/// own set, made on first use: what one host registered or left running (a test torn down in the middle of a
/// transition) never reaches the next, and a host that registered none changes scenes without an overlay.
/// </summary>
internal sealed class SceneTransitions
{
    private static readonly ConditionalWeakTable<EngineHost, SceneTransitions> ByHost = new();

    private readonly Dictionary<Type, Template<SceneTransition>> _templates = new();

    /// <summary>A transition runs in this host.</summary>
    public bool running;

    /// <summary>Called when the running transition is cancelled.</summary>
    public Action? onCancel;

    /// <summary>The scene the running transition loads.</summary>
    public string scene = "";

    /// <summary>The running transition's task, completed when it ends.</summary>
    public TaskCompletionSource<bool>? done;

    /// <summary>The set of the running host, or null when none runs.</summary>
    public static SceneTransitions? Current => EngineHost.Current is { } host ? ByHost.GetValue(host, static _ => new SceneTransitions()) : null;

    /// <summary>The set of the running host.</summary>
    /// <exception cref="InvalidOperationException">No engine host runs.</exception>
    public static SceneTransitions OfRunningHost =>
        Current ?? throw new InvalidOperationException("Scene transitions belong to an engine host, and none runs.");

    public void Register(Type type, Template<SceneTransition> template) => _templates[type] = template;

    public Template<SceneTransition>? Find(Type type) => _templates.GetValueOrDefault(type);

    /// <summary>Forgets the running transition; its task is completed with false.</summary>
    public void Reset()
    {
        running = false;
        onCancel = null;
        var pending = done;
        done = null;
        pending?.TrySetResult(false);
    }
}
