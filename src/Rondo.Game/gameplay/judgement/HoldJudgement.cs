using Rondo.Core.Chart;
using Rondo.Core.Scoring;
using Rondo.Game.Gameplay.Effects;
using Rondo.Game.Gameplay.Field.Buttons;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.Notes;

namespace Rondo.Game.Gameplay.Judgement;

/// <summary>
/// A hold: the head is judged like a tap, the body by the share of its length released (short releases
/// forgiven); the result is reported at the hold's end.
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

        if (isHit && time >= j)
        {
            var released = IsMine ? HasFinger : !HasFinger;
            if (released)
            {
                _releasedTime += MusicManager.DeltaTime;
            }
            else if (_releasedTime > 0)
            {
                _totalReleasedTime += Math.Max(_releasedTime - SustainDuration, 0);
                _releasedTime = 0;
                UpdateJudgeData();
            }
        }

        if (!isHit && time > j && (IsMine || AutoPlay))
            SetJudgement(0);

        if (time < end)
            return;

        if (_releasedTime > SustainDuration)
        {
            _totalReleasedTime += _releasedTime - SustainDuration;
            _releasedTime = 0;
            UpdateJudgeData();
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
