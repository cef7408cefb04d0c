/*
 * Settles a tap note in one of two ways: Judge scores a press as it arrives, and Update scores the
 * note from the music clock when no press has done so. ResetReference has to run on each spawn,
 * since it puts the note in its lane's list, and Dispose takes it out again before releasing the
 * object to the pool.
 */
using Rondo.Core.Scoring;
using Rondo.Game.Gameplay.Effects;
using Rondo.Game.Gameplay.Field.Buttons;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.Notes;

namespace Rondo.Game.Gameplay.Judgement;

/// <summary>A tap: judged at the press, at its time under auto-play and for mines, or missed 0.15 s after its time.</summary>
public sealed class TapJudgement : NoteJudgement
{
    public TapBehaviour Behaviour { get; private set; } = null!;

    protected override void Awake() => Behaviour = GameObject.GetComponent<TapBehaviour>()
        ?? throw new InvalidOperationException("A tap judgement needs a tap behaviour on its object.");

    public override void ResetReference(Core.Chart.NoteFrame noteFrame, Core.Chart.Note note)
    {
        base.ResetReference(noteFrame, note);
        Behaviour.targetLane.AddNote(this);
    }

    public override void Judge(bool judgeSparingly, double time)
    {
        var t = time - JudgementTime;
        // The range is tested on the unscaled offset, so the sparing factor cannot pull in a press
        // from outside the window. A refused press leaves the note pending.
        if (!JudgementWindows.Tap.InRange(t))
            return;
        // A finger sliding in 0.08 s late is judged as 0.06 s late (0.08 * 0.75).
        var s = judgeSparingly ? SparingFactor * t : t;
        var judged = IsMine ? JudgeData.Miss : IsEx ? JudgeData.CriticalPerfect : JudgementWindows.Tap.Judge(s);
        LogPress(time, s, judged);
        Tally(judged, s);
        Vfx.Instance?.SpawnTapParticles(data, judged);
        isHit = true;
        Dispose();
    }

    protected override void Update()
    {
        var t = MusicManager.Time - JudgementTime;
        if (t < 0)
            return;
        if (AutoPlay || IsMine)
        {
            // A mine that reaches its time untouched earns a critical perfect, the reverse of the
            // miss a press gives it in Judge.
            var judged = IsMine ? JudgeData.CriticalPerfect : AutoJudgement();
            Tally(judged, 0);
            Vfx.Instance?.SpawnTapParticles(data, judged);
            if (!isHit)
            {
                isHit = true;
                Dispose();
            }
            return;
        }
        if (t < JudgementWindows.Tap.windows[^1])
            return;
        Tally(JudgeData.Miss, 0);
        isHit = true;
        Dispose();
    }

    public override void Dispose()
    {
        Behaviour.targetLane.RemoveNote(this);
        ButtonManager.Instance?.TapNotes.Release(Behaviour);
    }
}
