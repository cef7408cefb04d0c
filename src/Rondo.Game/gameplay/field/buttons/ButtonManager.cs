using System.Numerics;
using Rondo.Engine;
using Rondo.Game.Gameplay.Field.Scheduler;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.Notes;

namespace Rondo.Game.Gameplay.Field.Buttons;

/// <summary>The eight buttons, and the pools of the tap and hold notes that travel to them.</summary>
public sealed class ButtonManager : Component
{
    public const int TapNotesKept = 32;
    public const int HoldNotesKept = 32;

    /// <summary>Element i is the button of location i; set by the scene.</summary>
    public TapTarget[] targets = new TapTarget[8];
    public Template<TapBehaviour>? tapPrefab;
    public Template<HoldBehaviour>? holdPrefab;

    public static ButtonManager? Instance { get; private set; }

    public ObjectPool<HoldBehaviour> HoldNotes { get; private set; } = null!;

    public ObjectPool<TapBehaviour> TapNotes { get; private set; } = null!;

    protected override void Awake()
    {
        Instance = this;
        var demand = NoteUpdater.Instance?.Demand ?? default;
        // At least as many kept as the chart ever needs at once, so that a dense passage neither makes nor destroys notes.
        // They are made under the play field, where a spawned note hangs, so that spawning one re-parents nothing.
        var parent = NoteUpdater.Instance?.Transform ?? Transform;
        TapNotes = NotePools.Create(tapPrefab ?? throw new InvalidOperationException("The scene gave no tap template."), parent,
            Math.Max(TapNotesKept, demand.Taps), static n => n.Warm());
        HoldNotes = NotePools.Create(holdPrefab ?? throw new InvalidOperationException("The scene gave no hold template."), parent,
            Math.Max(HoldNotesKept, demand.Holds), static n => n.Warm());
    }

    protected override void Start()
    {
        var demand = NoteUpdater.Instance?.Demand ?? default;
        NotePools.Prewarm(TapNotes, demand.Taps);
        NotePools.Prewarm(HoldNotes, demand.Holds);
        foreach (var button in targets)
            button?.Reserve(demand.Taps + demand.Holds);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>The button of a button location (0 to 7).</summary>
    public TapTarget GetInteractable(int location) => targets[location];

    /// <summary>
    /// The orientation of a button's lane: clockwise by 45° per location plus 22.5°, so that an object
    /// turned by it has its lane along its local +y axis.
    /// </summary>
    public static Quaternion GetRotation(int location)
    {
        if ((location & 0xF0) != 0)
            throw new ArgumentOutOfRangeException(nameof(location), location, "Location uses a touch group.");
        return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -(45f * location + 22.5f) * MathF.PI / 180f);
    }

    /// <summary>
    /// Distance from the centre of a note that has covered the fraction <paramref name="t"/> of its lane.
    /// Clamped, it stops on the ring; unclamped it may travel past it, but never starts inside the tap distance.
    /// </summary>
    public static float GetPosition(float t, bool clamped) => GetPosition(t, clamped, Persistent.Settings.Gameplay.TapDistance.Value);

    public static float GetPosition(float t, bool clamped, float tapDistance) => clamped
        ? (tapDistance + Math.Clamp(t, 0f, 1f) * (1f - tapDistance)) * NoteUpdater.PlayFieldRadius
        : MathF.Max(tapDistance + (1f - tapDistance) * t, tapDistance) * NoteUpdater.PlayFieldRadius;
}
