using Rondo.Core;


namespace Rondo.Engine.Scenes;

/// <summary>
/// Scenes are registered by name with a builder that creates their objects. Loading is asynchronous: the load
/// happens at the start of the next frame, before any <c>Update</c>; the previous scene's objects are destroyed
/// (except those kept with <see cref="GameObject.DontDestroyOnLoad"/>), the builder runs, every new component
/// gets <c>Awake</c> and <c>OnEnable</c> once the whole scene exists, and the returned task completes.
/// The scene's components get <c>Start</c> and their first <c>Update</c> in that same frame.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);
    private static readonly Queue<(string Name, TaskCompletionSource Done)> Pending = new();

    /// <summary>Raised after a scene is built, before its components start.</summary>
    public static event Action<Scene>? SceneLoaded;

    /// <summary>Raised after a scene's objects are destroyed.</summary>
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>The scene new objects are created in.</summary>
    public static Scene ActiveScene => World.Current.ActiveScene;

    /// <summary>True while a load is waiting for the next frame.</summary>
    public static bool IsLoading => Pending.Count > 0;

    /// <summary>Registers (or replaces) the builder of the scene <paramref name="name"/>.</summary>
    public static void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Builders[name] = build;
    }

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    /// <summary>Loads the scene at the start of the next frame; the task completes once it is built.</summary>
    /// <exception cref="InvalidOperationException">No scene is registered under <paramref name="name"/>.</exception>
    public static Task LoadSceneAsync(string name)
    {
        if (!Builders.ContainsKey(name)) throw new InvalidOperationException($"Scene {name} can't be loaded");
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Pending.Enqueue((name, done));
        return done.Task;
    }

    internal static void Reset()
    {
        while (Pending.Count > 0) Pending.Dequeue().Done.TrySetCanceled();
    }

    /// <summary>Performs one waiting load, if any (the frame loop calls this once per frame).</summary>
    internal static void ProcessPendingLoad(World world)
    {
        if (Pending.Count == 0) return;
        var (name, done) = Pending.Dequeue();
        var old = world.ActiveScene;
        old.IsLoaded = false;
        world.DestroyScene(old);
        SceneUnloaded?.Invoke(old);

        var scene = new Scene(name, isPersistent: false);
        world.ActiveScene = scene;
        try
        {
            world.BeginConstruction();
            try { Builders[name](scene); }
            finally { world.EndConstruction(); }
        }
        catch (Exception e)
        {
            Log.Error($"Building scene {name}", e);
            scene.IsLoaded = true;
            done.TrySetException(e);
            return;
        }
        scene.IsLoaded = true;
        Log.Info($"Scene {name} loaded.");
        SceneLoaded?.Invoke(scene);
        done.TrySetResult();
    }
}
