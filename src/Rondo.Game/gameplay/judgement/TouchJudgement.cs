/*
 * Scores a touch note in two stages: Judge only records the offset of the first accepted hit, and
 * Update turns it into a result once the music clock reaches the judgement time. The fields isHit
 * and _timeSinceHit carry the hit between them, so ResetReference clears both on each spawn. The
 * note stays in its sensor's list until Dispose, which also ends its splash entry and releases the
 * object.
 */
using Rondo.Core.Chart;
using Rondo.Core.Scoring;
using Rondo.Game.Gameplay.Effects;
using Rondo.Game.Gameplay.Field.Sensors;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.Notes;

namespace Rondo.Game.Gameplay.Judgement;

/// <summary>
/// A touch note: the hit (or a splash) is recorded as early as 0.15 s before its time, but the result is
/// reported at its time at the earliest, or as a miss 0.3 s after it.
/// </summary>
public sealed class TouchJudgement : NoteJudgement
{
    private double _timeSinceHit;

    public TouchBehaviour Behaviour { get; private set; } = null!;

    /// <summary>The (possibly sparing) timing offset recorded at the hit.</summary>
    public double TimeSinceHit => _timeSinceHit;

    protected override void Awake() => Behaviour = GameObject.GetComponent<TouchBehaviour>()
        ?? throw new InvalidOperationException("A touch judgement needs a touch behaviour on its object.");

    public override void ResetReference(NoteFrame noteFrame, Note note)
    {
        base.ResetReference(noteFrame, note);
        _timeSinceHit = 0;
        Behaviour.ParentTarget.AddNote(this);
    }

    public override void Judge(bool judgeSparingly, double time)
    {
        // The note remains listed after a hit, so without this check a later interaction would
        // overwrite the recorded offset.
        if (isHit)
            return;
        var t = time - JudgementTime - Persistent.Settings.Judgement.TouchOffset.Value;
        if (t < -JudgementWindows.Touch.windows[0])
            return;
        _timeSinceHit = judgeSparingly ? SparingFactor * t : t;
        LogPress(time, _timeSinceHit, JudgementWindows.Touch.Judge(_timeSinceHit));
        TouchManager.Instance?.AddCompletedNote(frame, data);
        isHit = true;
    }

    protected override void Update()
    {
        var touch = TouchManager.Instance;
        // A splash passes the same early limit as a finger, so one refused as too early is tried
        // again next frame. It counts as sparing: with a touch offset of 0, a splash 0.04 s early
        // is recorded as -0.03 s.
        if (!IsMine && !isHit && touch is not null && touch.CanSplash(frame))
            Judge(true, MusicManager.Time);

        var time = MusicManager.Time;
        if (time < JudgementTime)
            return;

        JudgeData judged;
        if (isHit)
        {
            judged = IsMine ? JudgeData.Miss : JudgementWindows.Touch.Judge(_timeSinceHit);
        }
        else if (IsMine)
        {
            judged = JudgeData.CriticalPerfect;
        }
        else if (AutoPlay)
        {
            judged = AutoJudgement();
        }
        else
        {
            // The miss deadline leaves out TouchOffset, which shifts only the offset measured in
            // Judge.
            if (time < Persistent.Settings.Judgement.Offset(frame.time + JudgementWindows.Touch.windows[^1]))
                return;
            Tally(JudgeData.Miss, 0);
            Dispose();
            return;
        }

        // Timing is reported as 0 even for a hit; the recorded offset has already gone into the
        // judgement.
        Tally(judged, 0);
        Vfx.Instance?.SpawnTouchParticles(data, judged);
        if ((data.styles & NoteStyles.Fireworks) != 0)
            Vfx.Instance?.PlayFirework(Transform.Position);
        Dispose();
    }

    public override void Dispose()
    {
        Behaviour.ParentTarget.RemoveNote(this);
        TouchManager.Instance?.EndSplashNote(frame, data);
        TouchManager.Instance?.TouchNotes.Release(Behaviour);
    }
}
