using Rondo.Engine.Graphics;
using Rondo.Game.Gameplay.Flow;

namespace Rondo.Game.Gameplay.Field.Sensors;

/// <summary>
/// One of the 33 touch sensors. Its group (0 to 4 for A to E) and index come from the scene: the sensor is
/// the index-th child of the group-th of five sibling group objects.
/// </summary>
public sealed class TouchTarget : Target
{
    private static readonly Color OverlapColor = new(1f, 1f, 1f, 0.5f);

    public int group;
    public int index = -1;
    private bool _hasOverlap;

    /// <summary>Set in a frame in which at least one finger left the sensor; read by slides.</summary>
    public bool wasReleasedThisFrame;
    private int _fingerCountLastFrame;

    /// <summary>The sensor's own sprite, lit while two pending notes come close together.</summary>
    public SpriteRenderer? OverlapIndicator { get; private set; }

    /// <summary>The sensor's location (0xA0 | index for A, up to 0xE0 | index for E; 0xC0 for the centre).</summary>
    public int Location => ((group + 0xA) << 4) | index;

    protected override void Awake()
    {
        group = Transform.Parent?.SiblingIndex ?? 0;
        index = Transform.SiblingIndex;
        OverlapIndicator = GameObject.GetComponent<SpriteRenderer>();
    }

    public override void OnInteractionEnter(bool judgeSparingly, double time)
    {
        TellTouchHolds(time);
        Interact(judgeSparingly, time);
    }

    /// <summary>Lifting a finger off a sensor also judges, sparingly.</summary>
    public override void OnInteractionRelease(double time)
    {
        TellTouchHolds(time);
        Interact(true, time);
    }

    /// <summary>The touch holds on this sensor learn when fingers came and went, at the event's time.</summary>
    private void TellTouchHolds(double time)
    {
        var judged = JudgedNotes;
        for (var i = 0; i < judged.Count; i++)
            if (judged[i] is Judgement.TouchHoldJudgement hold)
                hold.OnFingersChanged(time);
    }

    public void Interact(bool judgeSparingly, double time)
    {
        if (Notes.Count > 0)
            Notes[0].Judge(judgeSparingly, time);
    }

    protected override void Update()
    {
        wasReleasedThisFrame = false;
        HandleOverlap();
        if (InteractionsCount < _fingerCountLastFrame)
            wasReleasedThisFrame = true;
        _fingerCountLastFrame = InteractionsCount;
    }

    /// <summary>Lights the indicator while the second pending note follows the first within one touch duration.</summary>
    public void HandleOverlap()
    {
        var notes = Notes;
        var overlap = notes.Count >= 2
            && notes[1].frame.time - notes[0].frame.time <= Persistent.Settings.Gameplay.TouchDuration;
        if (overlap == _hasOverlap)
            return;
        _hasOverlap = overlap;
        if (OverlapIndicator is { } indicator)
            indicator.Color = overlap ? OverlapColor : Color.Clear;
    }
}
