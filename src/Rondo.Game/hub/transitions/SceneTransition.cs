using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.Scenes;

namespace Rondo.Game.Hub.Transitions;

/// <summary>
/// An overlay that animates in over the current scene, loads the next one and animates out over it. Only one
/// runs at a time in a host; the templates and the running one belong to the engine host (<see cref="SceneTransitions"/>),
/// not to the process. The overlay object is kept across the scene change.
/// </summary>
public abstract class SceneTransition : Component
{
    public const string Folder = "Transitions";

    private SceneTransitions? _owner;

    /// <summary>True while a transition runs; further <see cref="Run{T}"/> calls are ignored.</summary>
    public static bool Transitioning => SceneTransitions.Current?.running ?? false;

    /// <summary>Raised with the player's sentence when a transition could not go on (the error is also logged).</summary>
    public static event Action<string>? Failed;

    /// <summary>The scene this transition loads.</summary>
    protected string SceneName => _owner?.scene ?? "";

    /// <summary>
    /// Runs the transition of type <typeparamref name="T"/> to <paramref name="sceneName"/>. The task is true once
    /// the scene is loaded, false when the transition was cancelled or another one was running, and fails with the
    /// error that stopped it.
    /// </summary>
    /// <exception cref="KeyNotFoundException">The running host has no template of <typeparamref name="T"/>.</exception>
    public static Task<bool> Run<T>(string sceneName, Action? onCancel = null) where T : SceneTransition
    {
        var transitions = SceneTransitions.OfRunningHost;
        if (transitions.running)
            return Task.FromResult(false);
        var template = transitions.Find(typeof(T))
            ?? throw new KeyNotFoundException($"No template of {typeof(T).Name} at '{Folder}/{typeof(T).Name}'.");
        transitions.running = true;
        transitions.onCancel = onCancel;
        transitions.scene = sceneName;
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        transitions.done = done;
        try
        {
            var transition = template.Instantiate();
            transition._owner = transitions;
            GameObject.DontDestroyOnLoad(transition.GameObject);
        }
        catch
        {
            transitions.Reset();
            throw;
        }
        return done.Task;
    }

    /// <summary>
    /// The scene change of a play (restart, quit, finish): under the transition of type <typeparamref name="T"/>
    /// where the running host has it, otherwise a plain load (a host that registered no transitions, such as a
    /// test of the play alone). True once the scene is loaded; false when another transition was running.
    /// </summary>
    public static Task<bool> RunOrLoad<T>(string sceneName) where T : SceneTransition
    {
        if (IsRegistered<T>())
            return Run<T>(sceneName);
        return LoadDirectly(sceneName);
    }

    private static async Task<bool> LoadDirectly(string sceneName)
    {
        await SceneManager.LoadSceneAsync(sceneName);
        return true;
    }

    /// <summary>True when the running host has a template of <typeparamref name="T"/>.</summary>
    public static bool IsRegistered<T>() where T : SceneTransition => SceneTransitions.Current?.Find(typeof(T)) is not null;

    /// <summary>Stores a transition's template in the running host, where <see cref="Run{T}"/> finds it.</summary>
    /// <exception cref="InvalidOperationException">No engine host runs.</exception>
    public static void RegisterTemplate<T>(Func<GameObject, T> build) where T : SceneTransition =>
        SceneTransitions.OfRunningHost.Register(typeof(T), new Template<SceneTransition>(typeof(T).Name, build));

    protected override void Start() => OnTransitionIn();

    protected override void OnDestroy()
    {
        // An overlay destroyed from outside (the program quitting, a test ending) must not leave the next Run ignored.
        if (_owner is { running: true } owner && !_finishing)
            owner.Reset();
    }

    private bool _finishing;

    /// <summary>Animates in; ends by calling <see cref="LoadScene"/> or leaves the decision to the player.</summary>
    protected abstract void OnTransitionIn();

    /// <summary>Animates out, then calls <paramref name="onComplete"/>.</summary>
    protected abstract void OnTransitionOut(Action onComplete);

    /// <summary>Loads the scene; when it is built, animates out over it.</summary>
    protected async void LoadScene()
    {
        try
        {
            await SceneManager.LoadSceneAsync(SceneName);
        }
        catch (Exception e)
        {
            Fail(e, "Scene " + SceneName + " can't be loaded");
            return;
        }
        OnSceneLoaded(loaded: true);
    }

    /// <summary>Calls the cancel callback and animates out without loading anything.</summary>
    public void Cancel()
    {
        var onCancel = _owner?.onCancel;
        if (_owner is not null)
            _owner.onCancel = null;
        try
        {
            onCancel?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error("Cancelling a scene transition", e);
        }
        OnSceneLoaded(loaded: false);
    }

    /// <summary>
    /// The transition cannot go on (an error other than one it shows itself): the overlay leaves, the error is
    /// logged and told (<see cref="Failed"/>), the caller's task fails, and the next <see cref="Run{T}"/> works.
    /// </summary>
    protected void Fail(Exception e, string message)
    {
        Log.Error(message, e);
        var done = _owner?.done;
        if (_owner is not null)
            _owner.done = null;
        try
        {
            Failed?.Invoke(message);
        }
        catch (Exception handler)
        {
            Log.Error("Showing a transition's error", handler);
        }
        done?.TrySetException(new TransitionFailedException(message, e));
        OnSceneLoaded(loaded: false);
    }

    private void OnSceneLoaded(bool loaded)
    {
        if (_finishing)
            return;
        _finishing = true;
        try
        {
            OnTransitionOut(() => Finish(loaded));
        }
        catch (Exception e)
        {
            Log.Error("A scene transition's exit", e);
            Finish(loaded);
        }
    }

    private void Finish(bool loaded)
    {
        var done = _owner?.done;
        if (_owner is not null)
            _owner.done = null;
        _owner?.Reset();
        if (!IsDestroyed)
            GameObject.Destroy(GameObject);
        done?.TrySetResult(loaded);
    }
}

/// <summary>A scene transition stopped by an error; the message is the player's sentence.</summary>
public sealed class TransitionFailedException(string message, Exception inner) : Exception(message, inner);
