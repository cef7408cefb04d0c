using Rondo.Core.Chart;

namespace Rondo.Core.Scoring;

/// <summary>The settings the tally reads at every judgement.</summary>
public interface ITallySettings
{
    /// <summary>Whether the grade of <paramref name="data"/> may sound for this note (break and non-break filters).</summary>
    bool IsAudible(Note note, JudgeData data);

    float TouchVolume { get; }
    float BreakJudgeVolume { get; }
    float ExVolume { get; }
    /// <summary>Master factor of every sound effect.</summary>
    float EffectsVolume { get; }

    /// <summary>True with the prescribed judgement while auto-play is on.</summary>
    bool TryGetAutoJudgement(out JudgeData data);
}
