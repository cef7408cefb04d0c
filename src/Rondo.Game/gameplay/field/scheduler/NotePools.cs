using Rondo.Engine;

namespace Rondo.Game.Gameplay.Field.Scheduler;

/// <summary>
/// Pools of note objects that grow nothing during play: each object is warmed once when it is made (what would
/// grow on its first use grows then), and the pool's bookkeeping is sized for the most idle objects it keeps.
/// </summary>
internal static class NotePools
{
    public static ObjectPool<T> Create<T>(Template<T> template, Transform parent, int kept, Action<T> warm) where T : Component =>
        new(() =>
            {
                var item = template.Instantiate(parent);
                warm(item);
                return item;
            },
            onGet: static c => c.GameObject.SetActive(true),
            onRelease: static c => c.GameObject.SetActive(false),
            onDestroy: static c => GameObject.Destroy(c.GameObject),
            checkDoubleRelease: true, initialCapacity: kept, maxIdle: kept);

    /// <summary>Makes objects until the pool holds <paramref name="count"/>, and gives them back idle.</summary>
    public static void Prewarm<T>(ObjectPool<T> pool, int count) where T : class
    {
        if (pool.CountAll >= count)
            return;
        // Taking as many as wanted at once makes whatever the idle ones do not cover.
        var taken = new List<T>(count);
        for (var i = 0; i < count; i++)
            taken.Add(pool.Get());
        foreach (var item in taken)
            pool.Release(item);
    }
}
