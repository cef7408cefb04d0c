using Rondo.Core.Chart;
using Rondo.Core.Scoring;
using Rondo.Game.Gameplay.Effects;
using Rondo.Game.Gameplay.Field.Buttons;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.Notes;

namespace Rondo.Game.Gameplay.Judgement;

/// <summary>
/// A hold: the head is judged like a tap, the body by the share of its length released (short releases
/// forgiven); the result is reported at the hold's end. A release runs from the event that let go to the event that
/// pressed again (<see cref="OnFingersChanged"/>, told by the button), not from frame to frame, so it measures the
/// same at every frame rate.
/// </summary>
public sealed class HoldJudgement : NoteJudgement
{
    /// <summary>A release of up to this long is forgiven.</summary>
    public const double SustainDuration = 0.15;

    private double _releasedTime;
    private double _totalReleasedTime;
    private JudgeData _autoJudgeData;
    private JudgeData _initialJudgeData;
    public JudgeData value;
    private double _holdInterpolation;
    // Whether the body is released now (for a mine hold: touched), and the chart time that release began.
    private bool _released;
    private double _releasedSince;

    public HoldBehaviour Behaviour { get; private set; } = null!;

    /// <summary>Hit, and not released for longer than the forgiven time.</summary>
    public bool IsHeld => isHit && _releasedTime <= SustainDuration;

    /// <summary>Auto-play, or a finger on the hold's button.</summary>
    public bool HasFinger => AutoPlay || Behaviour.target.InteractionsCount > 0;

    /// <summary>The head's judgement.</summary>
    public JudgeData InitialJudgeData => _initialJudgeData;

    /// <summary>Released time that counts, after forgiveness.</summary>
    public double TotalReleasedTime => _totalReleasedTime;

    protected override void Awake() => Behaviour = GameObject.GetComponent<HoldBehaviour>()
        ?? throw new InvalidOperationException("A hold judgement needs a hold behaviour on its object.");

    public override void ResetReference(NoteFrame noteFrame, Note note)
    {
        base.ResetReference(noteFrame, note);
        Behaviour.target.AddNote(this);
        _releasedTime = 0;
        _totalReleasedTime = 0;
        _released = false;
        _releasedSince = 0;
        _initialJudgeData = JudgeData.Miss;
        value = JudgeData.Miss;
        _holdInterpolation = 4;
        if (AutoPlay)
            _autoJudgeData = AutoJudgement();
    }

    public override void Judge(bool judgeSparingly, double time)
    {
        var t = time - JudgementTime;
        if (t < -JudgementWindows.Tap.windows[^1])
            return;
        if (IsMine)
        {
            Tally(JudgeData.Miss, 0);
            isHit = true;
            UpdateJudgeData();
            Dispose();
            return;
        }
        var s = IsEx ? 0 : t;
        SetJudgement(judgeSparingly ? SparingFactor * s : s);
        LogPress(time, judgeSparingly ? SparingFactor * s : s, _initialJudgeData);
    }

    /// <summary>Judges the head and moves the hold to its button's judged notes, so the next press goes to the next note.</summary>
    public void SetJudgement(double timeSinceHit)
    {
        isHit = true;
        var target = Behaviour.target;
        target.RemoveNote(this);
        target.AddJudgedNote(this);
        _initialJudgeData = JudgementWindows.Tap.Judge(timeSinceHit);
        UpdateJudgeData();
        if (_initialJudgeData.Grade != JudgeGrade.Miss)
            value.offset = timeSinceHit;
        _released = IsReleasedNow;
        _releasedSince = MusicManager.Time;
    }

    private bool IsReleasedNow => IsMine ? HasFinger : !HasFinger;

    /// <summary>
    /// The button's fingers or keys changed at chart time <paramref name="time"/> (the event's): a release of the body
    /// starts or ends there.
    /// </summary>
    public void OnFingersChanged(double time)
    {
        if (!isHit)
            return;
        var released = IsReleasedNow;
        if (released == _released)
            return;
        _released = released;
        if (released)
            _releasedSince = time;
        else
            CloseRelease(time);
    }

    /// <summary>The part of the body, from its start to its end, released since the current release began.</summary>
    private double ReleasedSpan(double until)
    {
        var start = JudgementTime;
        return Math.Max(Math.Min(until, start + data.length) - Math.Max(_releasedSince, start), 0);
    }

    private void CloseRelease(double until)
    {
        _totalReleasedTime += Math.Max(ReleasedSpan(until) - SustainDuration, 0);
        _releasedTime = 0;
        UpdateJudgeData();
    }

    /// <summary>
    /// The hold's value from its head and the released share of its body: never better than the head, and
    /// each band of the body window moves it a quarter of the way towards a miss.
    /// </summary>
    public void UpdateJudgeData()
    {
        if (AutoPlay)
        {
            value = _autoJudgeData;
            return;
        }
        var length = data.length;
        var f = length == 0 ? 0 : (_totalReleasedTime - JudgementWindows.ShortestHoldDuration) / length;
        _holdInterpolation = JudgementWindows.HoldBody.Interpolate(Math.Max(f, 0));
        var i = Math.Min(_initialJudgeData.interpolation, 3);
        value.interpolation = i + _holdInterpolation * 0.25 * (4 - i);
    }

    protected override void Update()
    {
        if (MusicManager.Paused)
            return;
        var time = MusicManager.Time;
        var j = JudgementTime;
        var end = j + data.length;
        var deadline = Math.Max(j + JudgementWindows.Tap.windows[^1], end);
        if (double.IsNaN(deadline))
            deadline = end;

        if (isHit && _released)
            _releasedTime = ReleasedSpan(time);

        if (!isHit && time > j && (IsMine || AutoPlay))
            SetJudgement(0);

        if (time < end)
            return;

        if (_released)
        {
            _released = false;
            CloseRelease(end);
        }

        if (isHit)
        {
            Tally(value, _initialJudgeData.offset);
            Vfx.Instance?.SpawnTapParticles(data, value);
            Dispose();
        }
        else if (time > deadline)
        {
            Tally(JudgeData.Miss, 0);
            isHit = true;
            Dispose();
        }
    }

    public override void Dispose()
    {
        var target = Behaviour.target;
        target.RemoveNote(this);
        target.RemoveJudgedNote(this);
        ButtonManager.Instance?.HoldNotes.Release(Behaviour);
    }
}
