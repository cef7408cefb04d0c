namespace Rondo.Engine;

/// <summary>
/// Reuses objects instead of creating them during play. <c>Get</c> takes an idle object (or creates one),
/// <c>Release</c> gives it back; beyond <c>maxIdle</c> idle objects, released ones are destroyed.
/// Releasing an object that is already idle is an error. Objects that are no longer usable (a template
/// instance destroyed with its scene) are dropped instead of being handed out again.
/// </summary>
public sealed class ObjectPool<T> where T : class
{
    private readonly Func<T> _create;
    private readonly Action<T>? _onGet;
    private readonly Action<T>? _onRelease;
    private readonly Action<T>? _onDestroy;
    private readonly Func<T, bool>? _isUsable;
    private readonly Stack<T> _idle;
    private readonly HashSet<T>? _idleSet;
    private readonly int _maxIdle;

    public ObjectPool(Func<T> create, Action<T>? onGet = null, Action<T>? onRelease = null, Action<T>? onDestroy = null,
        bool checkDoubleRelease = true, int initialCapacity = 10, int maxIdle = 10000, Func<T, bool>? isUsable = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxIdle);
        _create = create;
        _onGet = onGet;
        _onRelease = onRelease;
        _onDestroy = onDestroy;
        _isUsable = isUsable;
        _maxIdle = maxIdle;
        _idle = new Stack<T>(initialCapacity);
        if (checkDoubleRelease) _idleSet = new HashSet<T>(initialCapacity, ReferenceEqualityComparer.Instance);
    }

    /// <summary>Objects created and not destroyed, handed out or idle.</summary>
    public int CountAll { get; private set; }

    /// <summary>Objects handed out and not yet given back.</summary>
    public int CountActive => CountAll - _idle.Count;

    /// <summary>Idle objects waiting for reuse.</summary>
    public int CountInactive => _idle.Count;

    /// <summary>The most idle objects kept.</summary>
    public int MaxIdle => _maxIdle;

    /// <summary>Takes an idle object, or creates one when none is left.</summary>
    public T Get()
    {
        while (_idle.Count > 0)
        {
            var idle = _idle.Pop();
            _idleSet?.Remove(idle);
            if (_isUsable is null || _isUsable(idle))
            {
                _onGet?.Invoke(idle);
                return idle;
            }
            CountAll--; // destroyed while idle (its scene was unloaded): forget it
        }
        var item = _create();
        CountAll++;
        _onGet?.Invoke(item);
        return item;
    }

    /// <summary>Gives an object back; it is kept for reuse or destroyed when enough are idle.</summary>
    public void Release(T item)
    {
        if (_idleSet is not null && _idleSet.Contains(item))
            throw new InvalidOperationException("Trying to release an object that has already been released to the pool.");
        if (_isUsable is not null && !_isUsable(item))
        {
            CountAll--;
            return;
        }
        _onRelease?.Invoke(item);
        if (_idle.Count < _maxIdle)
        {
            _idle.Push(item);
            _idleSet?.Add(item);
        }
        else
        {
            CountAll--;
            _onDestroy?.Invoke(item);
        }
    }

    /// <summary>Destroys every idle object.</summary>
    public void Clear()
    {
        while (_idle.Count > 0)
        {
            var item = _idle.Pop();
            CountAll--;
            _onDestroy?.Invoke(item);
        }
        _idleSet?.Clear();
    }
}

/// <summary>Pools of template instances: activated when handed out, deactivated when given back, destroyed beyond the idle maximum.</summary>
public static class ObjectPool
{
    /// <summary>A pool that instantiates <paramref name="template"/> under <paramref name="parent"/>.</summary>
    public static ObjectPool<T> ForTemplate<T>(Template<T> template, Transform? parent, int maxIdle = 10000, int initialCapacity = 10)
        where T : Component =>
        new(() => template.Instantiate(parent),
            onGet: static c => c.GameObject.SetActive(true),
            onRelease: static c => c.GameObject.SetActive(false),
            onDestroy: static c => GameObject.Destroy(c.GameObject),
            checkDoubleRelease: true, initialCapacity, maxIdle, isUsable: static c => !c.IsDestroyed);

    /// <summary>As <see cref="ForTemplate{T}(Template{T}, Transform?, int, int)"/> for templates handing out the root object.</summary>
    public static ObjectPool<GameObject> ForTemplate(Template<GameObject> template, Transform? parent, int maxIdle = 10000, int initialCapacity = 10) =>
        new(() => template.Instantiate(parent),
            onGet: static go => go.SetActive(true),
            onRelease: static go => go.SetActive(false),
            onDestroy: static go => GameObject.Destroy(go),
            checkDoubleRelease: true, initialCapacity, maxIdle, isUsable: static go => !go.IsDestroyed);
}
