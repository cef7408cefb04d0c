using Rondo.Core.Chart;

namespace Rondo.Game.Gameplay.Field.Scheduler;

/// <summary>
/// The touch locations of one note frame, and which of them are held or done, so that the rest of the
/// frame can be completed together once more than half are.
/// </summary>
public sealed class SplashCounter : IDisposable
{
    // Sets and counters are shared by every frame of the process; spawning a frame takes them from here.
    private static readonly Stack<HashSet<int>> SetPool = new(3 * 64);
    private static readonly Stack<SplashCounter> CounterPool = new(64);

    private HashSet<int> _allLocations = null!;
    private HashSet<int> _heldLocations = null!;
    private HashSet<int> _completedLocations = null!;
    private bool _disposed = true;
    private int _liveNotes;

    private SplashCounter()
    {
    }

    /// <summary>Idle sets waiting in the shared pool.</summary>
    public static int PooledSetCount => SetPool.Count;

    /// <summary>Sets taken from the pool and not given back.</summary>
    public static int SetsInUse { get; private set; }

    /// <summary>Makes counters (and their sets) until the shared pool holds <paramref name="counters"/> idle ones.</summary>
    public static void Prewarm(int counters)
    {
        while (CounterPool.Count < counters)
        {
            CounterPool.Push(new SplashCounter());
            for (var i = 0; i < 3; i++)
                SetPool.Push(new HashSet<int>(8));
        }
    }

    /// <summary>A counter with three empty sets.</summary>
    public static SplashCounter CreateInstance()
    {
        var counter = CounterPool.Count > 0 ? CounterPool.Pop() : new SplashCounter();
        counter._allLocations = TakeSet();
        counter._heldLocations = TakeSet();
        counter._completedLocations = TakeSet();
        counter._disposed = false;
        counter._liveNotes = 0;
        return counter;
    }

    public int AllCount => _allLocations.Count;
    public int HeldCount => _heldLocations.Count;
    public int CompletedCount => _completedLocations.Count;

    /// <summary>Notes of the frame spawned and not yet ended.</summary>
    public int LiveNotes => _liveNotes;

    public void AddNote(Note note)
    {
        _allLocations.Add(note.location);
        _liveNotes++;
    }

    /// <summary>One of the frame's notes has ended; true when none is left on the field.</summary>
    public bool EndNote() => --_liveNotes <= 0;

    public void HeldNote(Note note) => _heldLocations.Add(note.location);

    public void ReleaseNote(Note note) => _heldLocations.Remove(note.location);

    /// <summary>Marks the note's location done; true when every location of the frame is done.</summary>
    public bool CompleteNote(Note note)
    {
        _completedLocations.Add(note.location);
        return _completedLocations.Count == _allLocations.Count;
    }

    /// <summary>Strictly more than half of the frame's locations are held or done (one both held and done counts twice).</summary>
    public bool CanSplash() => _allLocations.Count < 2 * (_heldLocations.Count + _completedLocations.Count);

    /// <summary>Gives the three sets (and the counter) back to the shared pool.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        GiveBack(_allLocations);
        GiveBack(_heldLocations);
        GiveBack(_completedLocations);
        _allLocations = _heldLocations = _completedLocations = null!;
        CounterPool.Push(this);
    }

    private static HashSet<int> TakeSet()
    {
        SetsInUse++;
        return SetPool.Count > 0 ? SetPool.Pop() : new HashSet<int>(8);
    }

    private static void GiveBack(HashSet<int> set)
    {
        SetsInUse--;
        set.Clear();
        SetPool.Push(set);
    }
}
