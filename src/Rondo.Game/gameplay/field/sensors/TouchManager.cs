using System.Numerics;
using Rondo.Core.Chart;
using Rondo.Engine;
using Rondo.Game.Gameplay.Field.Scheduler;
using Rondo.Game.Gameplay.Notes;

namespace Rondo.Game.Gameplay.Field.Sensors;

/// <summary>
/// The 33 sensors, the pools of the notes that live on them, and the splash bookkeeping of every note
/// frame that holds touch notes.
/// </summary>
public sealed class TouchManager : Component
{
    public const int TouchNotesKept = 16;
    public const int TouchHoldsKept = 8;
    public const int FragmentsKept = 64;

    /// <summary>All 33 sensors, in any order; set by the scene.</summary>
    public TouchTarget[] targets = [];
    public Template<TouchBehaviour>? touchPrefab;
    public Template<TouchHoldBehaviour>? touchHoldPrefab;
    public Template<TouchFragment>? fragmentPrefab;

    /// <summary>Sensors by group (A to E) and index.</summary>
    public readonly TouchTarget[][] groups = [new TouchTarget[8], new TouchTarget[8], new TouchTarget[1], new TouchTarget[8], new TouchTarget[8]];

    private readonly Dictionary<NoteFrame, SplashCounter> _splashCounter = new(ReferenceEqualityComparer.Instance);

    public static TouchManager? Instance { get; private set; }

    public ObjectPool<TouchHoldBehaviour> TouchHolds { get; private set; } = null!;

    public ObjectPool<TouchBehaviour> TouchNotes { get; private set; } = null!;

    public ObjectPool<TouchFragment> Fragments { get; private set; } = null!;

    /// <summary>Frames whose splash counter is still open.</summary>
    public int SplashCounterCount => _splashCounter.Count;

    protected override void Awake()
    {
        Instance = this;
        // At least as many kept as the chart ever needs at once, and sized for them, so that play never makes,
        // destroys or grows anything.
        var demand = NoteUpdater.Instance?.Demand ?? default;
        var touches = Math.Max(TouchNotesKept, demand.Touches);
        var holds = Math.Max(TouchHoldsKept, demand.TouchHolds);
        // A touch note keeps its four or five pieces while it waits in the pool (only a note that needs fewer gives
        // some back), so every touch note object may hold five at once, on the field or not.
        var fragments = Math.Max(Math.Max(FragmentsKept, demand.Fragments), 5 * touches);
        TouchNotes = NotePools.Create(touchPrefab ?? throw Missing("touch"), Transform, touches, static n => n.Warm());
        TouchHolds = NotePools.Create(touchHoldPrefab ?? throw Missing("touch hold"), Transform, holds, static n => n.Warm());
        Fragments = NotePools.Create(fragmentPrefab ?? throw Missing("fragment"), Transform, fragments, static f => f.Warm());
    }

    protected override void Start()
    {
        var demand = NoteUpdater.Instance?.Demand ?? default;
        NotePools.Prewarm(Fragments, 5 * Math.Max(TouchNotesKept, demand.Touches));
        NotePools.Prewarm(TouchNotes, demand.Touches);
        NotePools.Prewarm(TouchHolds, demand.TouchHolds);
        SplashCounter.Prewarm(demand.TouchFrames);
        _splashCounter.EnsureCapacity(demand.TouchFrames);
        foreach (var sensor in targets)
        {
            groups[sensor.group][sensor.index] = sensor;
            // A touch note hangs under its sensor while it is on the field: room for all of them at one sensor.
            sensor.Transform.EnsureChildCapacity(sensor.Transform.ChildCount + demand.Touches);
            sensor.Reserve(demand.Touches + demand.TouchHolds);
        }
    }

    protected override void OnDestroy()
    {
        ClearSplashData();
        if (Instance == this)
            Instance = null;
    }

    /// <summary>The sensor of a sensor location; 0xC0 is the centre.</summary>
    public TouchTarget GetInteractable(int location) =>
        groups[((location >> 4) & 0xF) - 10][location & 0xF];

    /// <summary>The sensor nearest to a point of the play field; of equally near ones, the later in <see cref="targets"/>.</summary>
    public TouchTarget? FindClosestCollider(Vector3 position)
    {
        TouchTarget? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var sensor in targets)
        {
            var distance = Vector3.DistanceSquared(sensor.Transform.LocalPosition, position);
            if (distance <= bestDistance)
            {
                bestDistance = distance;
                best = sensor;
            }
        }
        return best;
    }

    /// <summary>Which sensors have a finger now and which lost one this frame, for the slides.</summary>
    public SensorStates GetSensorStates()
    {
        var states = SensorStates.None;
        foreach (var sensor in targets)
        {
            var location = sensor.Location;
            states.SetPressed(location, sensor.HasInteraction);
            states.SetReleasedThisFrame(location, sensor.wasReleasedThisFrame);
        }
        return states;
    }

    /// <summary>Registers a spawned touch or touch-hold note in its frame's splash counter (mines are left out).</summary>
    public void MonitorSplash(NoteFrame frame, Note note)
    {
        if (IsMine(note))
            return;
        if (!_splashCounter.TryGetValue(frame, out var counter))
        {
            counter = SplashCounter.CreateInstance();
            _splashCounter.Add(frame, counter);
        }
        counter.AddNote(note);
    }

    public void AddHeldNote(NoteFrame frame, Note note)
    {
        if (!IsMine(note) && _splashCounter.TryGetValue(frame, out var counter))
            counter.HeldNote(note);
    }

    public void RemoveHeldNote(NoteFrame frame, Note note)
    {
        if (!IsMine(note) && _splashCounter.TryGetValue(frame, out var counter))
            counter.ReleaseNote(note);
    }

    /// <summary>Marks the note's location done; once every location of the frame is done, the counter goes back to the pool.</summary>
    public void AddCompletedNote(NoteFrame frame, Note note)
    {
        if (IsMine(note) || !_splashCounter.TryGetValue(frame, out var counter))
            return;
        if (counter.CompleteNote(note))
        {
            _splashCounter.Remove(frame);
            counter.Dispose();
        }
    }

    /// <summary>
    /// One of the frame's notes has ended (reported, missed or cleared). Once none is left on the field the
    /// counter can no longer be asked and goes back to the pool, also when some location was never completed.
    /// </summary>
    public void EndSplashNote(NoteFrame frame, Note note)
    {
        if (IsMine(note) || !_splashCounter.TryGetValue(frame, out var counter))
            return;
        if (counter.EndNote())
        {
            _splashCounter.Remove(frame);
            counter.Dispose();
        }
    }

    /// <summary>False for a frame without an open counter.</summary>
    public bool CanSplash(NoteFrame frame) => _splashCounter.TryGetValue(frame, out var counter) && counter.CanSplash();

    /// <summary>Discards every counter, giving its sets back to the pool (before a seek).</summary>
    public void ClearSplashData()
    {
        foreach (var counter in _splashCounter.Values)
            counter.Dispose();
        _splashCounter.Clear();
    }

    private static bool IsMine(Note note) => (note.styles & NoteStyles.Mine) != 0;

    private static InvalidOperationException Missing(string what) => new($"The scene gave no {what} template.");
}
