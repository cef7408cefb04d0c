using Rondo.Core.Chart;
using Rondo.Core.Scoring;
using Rondo.Engine;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Scoring;

namespace Rondo.Game.Gameplay.Judgement;

/// <summary>
/// The judging half of a note object: decides from the clock and its target's interactions when the note is
/// judged and how, reports it once, and gives the note object back to its pool.
/// </summary>
public abstract class NoteJudgement : Component
{
    /// <summary>Factor applied to the timing offset of an interaction that slid in, or came from a sensor.</summary>
    public const double SparingFactor = 0.75;

    public bool isHit;
    public Note data = null!;
    public NoteFrame frame = null!;

    /// <summary>Called by the behaviour when the note is spawned.</summary>
    public virtual void ResetReference(NoteFrame noteFrame, Note note)
    {
        data = note;
        frame = noteFrame;
        isHit = false;
    }

    /// <summary>
    /// An interaction arrived on the target while this note was its first pending one, at chart time
    /// <paramref name="time"/>: the press's own time on the music clock, not the frame's.
    /// </summary>
    public abstract void Judge(bool judgeSparingly, double time);

    /// <summary>Ends the note: leaves its target's lists and returns the object to its pool. Called once per spawn.</summary>
    public abstract void Dispose();

    /// <summary>The moment this note is judged exact: the frame's time plus the judgement offset.</summary>
    protected double JudgementTime => Persistent.Settings.Judgement.Offset(frame.time);

    protected static bool AutoPlay => Persistent.Settings.Mods.Auto.Enabled;

    protected static JudgeData AutoJudgement() => Persistent.Settings.Mods.Auto.GetJudgement();

    protected bool IsMine => (data.styles & NoteStyles.Mine) != 0;

    protected bool IsEx => (data.styles & NoteStyles.Ex) != 0;

    /// <summary>Writes a press's judged offset to the debug log (nothing is formatted unless it is on).</summary>
    protected void LogPress(double time, double offset, JudgeData judged)
    {
        if (Core.Log.DebugEnabled)
            Core.Log.Debug($"Press at chart time {time:F4} s (frame {MusicManager.Time:F4} s) on the note at {frame.time:F4} s: offset {offset * 1000:+0.00;-0.00} ms, {judged.Grade}");
    }

    protected void Tally(JudgeData judgeData, double timing) =>
        StatisticsManager.Instance?.TallyNote(data, judgeData, timing);
}
