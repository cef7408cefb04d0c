namespace Rondo.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The engine calls the lifecycle methods in this order:
/// <c>Awake</c> when the object is first active (after the whole scene or template is built),
/// <c>OnEnable</c> each time it becomes active and enabled, <c>Start</c> before its first <c>Update</c>,
/// then <c>Update</c> and <c>LateUpdate</c> once per frame, <c>OnDisable</c> and finally <c>OnDestroy</c>.
/// Components of the same phase run in creation order.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    // Lifecycle state, driven by World.
    internal bool AwakeCalled;
    internal bool AwakePending;
    internal bool Live;          // OnEnable called and OnDisable not yet
    internal bool Started;
    internal bool StartQueued;
    internal bool Destroyed;
    internal ComponentTypeInfo TypeInfo = null!;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>Whether the component wants updates; it runs only while its object is also active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is null || Destroyed) return;
            _gameObject.World.RefreshLive(this);
        }
    }

    /// <summary>True between <c>OnEnable</c> and <c>OnDisable</c>: enabled, awake and on an active object.</summary>
    public bool IsActiveAndEnabled => Live;

    /// <summary>True once the component (or its object) has been destroyed.</summary>
    public bool IsDestroyed => Destroyed;

    internal void Attach(GameObject gameObject) => _gameObject = gameObject;

    /// <summary>Called once, when the object is first active.</summary>
    protected virtual void Awake() { }
    /// <summary>Called each time the component becomes active and enabled.</summary>
    protected virtual void OnEnable() { }
    /// <summary>Called once, before the first <c>Update</c>.</summary>
    protected virtual void Start() { }
    /// <summary>Called once per frame while active and enabled.</summary>
    protected virtual void Update() { }
    /// <summary>Called once per frame after every <c>Update</c>.</summary>
    protected virtual void LateUpdate() { }
    /// <summary>Called when the component stops being active and enabled.</summary>
    protected virtual void OnDisable() { }
    /// <summary>Called once when the component is destroyed (only if it was awake).</summary>
    protected virtual void OnDestroy() { }
    /// <summary>Called when the application is minimised (true) or restored (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }
    /// <summary>Called when the window gains (true) or loses (false) the input focus.</summary>
    protected virtual void OnApplicationFocus(bool focused) { }
    /// <summary>Called once when the application is about to quit.</summary>
    protected virtual void OnApplicationQuit() { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void InvokeApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void InvokeApplicationQuit() => OnApplicationQuit();

    public override string ToString() => $"{GetType().Name} on {_gameObject?.Name ?? "(detached)"}";
}
