using Rondo.Core.Chart;
using Rondo.Core.Scoring;
using Rondo.Game.Gameplay.Effects;
using Rondo.Game.Gameplay.Field.Sensors;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.Notes;

namespace Rondo.Game.Gameplay.Judgement;

/// <summary>
/// A touch hold: never pressed as such; every frame it looks whether a finger (or a splash) is on its sensor, and it
/// reports the released share at its end. The time without a finger runs from the event that lifted the last finger to
/// the event that put one back (<see cref="OnFingersChanged"/>, told by the sensor), clipped to the hold, not from frame
/// to frame.
/// </summary>
public sealed class TouchHoldJudgement : NoteJudgement
{
    private float _releaseTime;
    // Time without a finger in releases already over, whether there is none now, and since when (chart time).
    private double _closedReleaseTime;
    private bool _off;
    private double _offSince;
    private JudgeData _autoJudgeData;

    public TouchHoldBehaviour Behaviour { get; private set; } = null!;

    /// <summary>Auto-play, or a finger on the sensor.</summary>
    public bool AnyFingerActive => AutoPlay || Behaviour.ParentTarget.InteractionsCount > 0;

    /// <summary>Seconds without a finger since the start.</summary>
    public float ReleaseTime => _releaseTime;

    /// <summary>The judgement the touch hold would get now.</summary>
    public JudgeData Value
    {
        get
        {
            if (AutoPlay)
                return _autoJudgeData;
            if (!isHit)
                return JudgeData.Miss;
            var length = data.length;
            var f = length == 0 ? 0 : (_releaseTime - JudgementWindows.ShortestHoldDuration) / length;
            return JudgementWindows.TouchHoldBody.Judge(Math.Max(f, 0));
        }
    }

    protected override void Awake() => Behaviour = GameObject.GetComponent<TouchHoldBehaviour>()
        ?? throw new InvalidOperationException("A touch hold judgement needs a touch hold behaviour on its object.");

    public override void ResetReference(NoteFrame noteFrame, Note note)
    {
        base.ResetReference(noteFrame, note);
        // Touch holds never wait in the sensor's pending notes, so presses do not reach them.
        Behaviour.ParentTarget.AddJudgedNote(this);
        _releaseTime = 0;
        _closedReleaseTime = 0;
        _off = !AnyFingerActive;
        _offSince = MusicManager.Time;
        isHit = false;
        if (AutoPlay)
            _autoJudgeData = AutoJudgement();
    }

    public override void Judge(bool judgeSparingly, double time)
    {
    }

    /// <summary>The sensor's fingers changed at chart time <paramref name="time"/> (the event's).</summary>
    public void OnFingersChanged(double time)
    {
        var off = !AnyFingerActive;
        if (off == _off)
            return;
        if (!off)
            _closedReleaseTime += OffSpan(time);
        _off = off;
        _offSince = time;
    }

    /// <summary>The part of the hold, between its judged start and end, without a finger since the current release began.</summary>
    private double OffSpan(double until)
    {
        var judgement = Persistent.Settings.Judgement;
        var start = judgement.Offset(frame.time);
        var end = judgement.Offset(frame.time + data.length);
        return Math.Max(Math.Min(until, end) - Math.Max(_offSince, start), 0);
    }

    protected override void Update()
    {
        // The clock stands still while paused; so does the released time.
        if (MusicManager.Paused)
            return;

        var active = AnyFingerActive;
        var touch = TouchManager.Instance;
        if (touch is not null)
        {
            if (active)
                touch.AddHeldNote(frame, data);
            else
                touch.RemoveHeldNote(frame, data);
        }
        isHit = active;
        if (!IsMine && !isHit && touch is not null && touch.CanSplash(frame))
            isHit = true;

        if (IsMine && isHit && !AutoPlay)
        {
            Tally(JudgeData.Miss, 0);
            Dispose();
            return;
        }

        // Start and end are both judged against the judgement offset, as for every other note.
        var time = MusicManager.Time;
        var judgement = Persistent.Settings.Judgement;
        if (time < judgement.Offset(frame.time))
            return;
        _releaseTime = (float)(_closedReleaseTime + (_off ? OffSpan(time) : 0));
        if (time < judgement.Offset(frame.time + data.length))
            return;

        var result = Value;
        Tally(result, 0);
        if (isHit)
        {
            Vfx.Instance?.SpawnTapParticles(data, result);
            if ((data.styles & NoteStyles.Fireworks) != 0)
                Vfx.Instance?.PlayFirework(Transform.Position);
        }
        Dispose();
    }

    public override void Dispose()
    {
        Behaviour.ParentTarget.RemoveJudgedNote(this);
        TouchManager.Instance?.AddCompletedNote(frame, data);
        TouchManager.Instance?.EndSplashNote(frame, data);
        TouchManager.Instance?.TouchHolds.Release(Behaviour);
    }
}
