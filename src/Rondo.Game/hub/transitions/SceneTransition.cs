using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.Resources;
using Rondo.Engine.Scenes;

namespace Rondo.Game.Hub.Transitions;

/// <summary>
/// An overlay that animates in over the current scene, loads the next one and animates out over it. Only one
/// runs at a time, so the state is static; the overlay object is kept across the scene change.
/// </summary>
public abstract class SceneTransition : Component
{
    public const string Folder = "Transitions";

    private static bool _transitioning;
    private static Action? _onCancel;
    private static string _scene = "";
    private static TaskCompletionSource<bool>? _done;

    /// <summary>True while a transition runs; further <see cref="Run{T}"/> calls are ignored.</summary>
    public static bool Transitioning => _transitioning;

    /// <summary>Raised with the player's sentence when a transition could not go on (the error is also logged).</summary>
    public static event Action<string>? Failed;

    /// <summary>The scene this transition loads.</summary>
    protected static string SceneName => _scene;

    /// <summary>
    /// Runs the transition of type <typeparamref name="T"/> (template "Transitions/" + its type name) to
    /// <paramref name="sceneName"/>. The task is true once the scene is loaded, false when the transition was
    /// cancelled or another one was running, and fails with the error that stopped it.
    /// </summary>
    public static Task<bool> Run<T>(string sceneName, Action? onCancel = null) where T : SceneTransition
    {
        if (_transitioning)
            return Task.FromResult(false);
        var template = TemplateLibrary.Get<SceneTransition>(Folder + "/" + typeof(T).Name);
        _transitioning = true;
        _onCancel = onCancel;
        _scene = sceneName;
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _done = done;
        try
        {
            var transition = template.Instantiate();
            GameObject.DontDestroyOnLoad(transition.GameObject);
        }
        catch
        {
            Reset();
            throw;
        }
        return done.Task;
    }

    /// <summary>Stores a transition's template where <see cref="Run{T}"/> finds it.</summary>
    public static void RegisterTemplate<T>(Func<GameObject, T> build) where T : SceneTransition =>
        TemplateLibrary.Register(Folder + "/" + typeof(T).Name, new Template<SceneTransition>(typeof(T).Name, build));

    protected override void Start() => OnTransitionIn();

    protected override void OnDestroy()
    {
        // An overlay destroyed from outside (the program quitting, a test ending) must not leave the next Run ignored.
        if (_transitioning && !_finishing)
            Reset();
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
            await SceneManager.LoadSceneAsync(_scene);
        }
        catch (Exception e)
        {
            Fail(e, "Scene " + _scene + " can't be loaded");
            return;
        }
        OnSceneLoaded(loaded: true);
    }

    /// <summary>Calls the cancel callback and animates out without loading anything.</summary>
    public void Cancel()
    {
        var onCancel = _onCancel;
        _onCancel = null;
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
        var done = _done;
        _done = null;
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
        var done = _done;
        _done = null;
        Reset();
        if (!IsDestroyed)
            GameObject.Destroy(GameObject);
        done?.TrySetResult(loaded);
    }

    /// <summary>Forgets a transition that never finished (a host torn down in the middle of one): process start.
    /// The task of that transition is dropped, not completed: its caller belonged to the run that is gone.</summary>
    public static void ResetState()
    {
        _done = null;
        Reset();
    }

    private static void Reset()
    {
        _transitioning = false;
        _onCancel = null;
        var done = _done;
        _done = null;
        done?.TrySetResult(false);
    }
}

/// <summary>A scene transition stopped by an error; the message is the player's sentence.</summary>
public sealed class TransitionFailedException(string message, Exception inner) : Exception(message, inner);
