using System.Numerics;
using Rondo.Core.Chart;

namespace Rondo.Core.Scoring;

/// <summary>What the play scene shows and plays for a tallied judgement; implemented by its effect and sound parts.</summary>
public interface IJudgementEffects
{
    /// <summary>The judgement text of a note.</summary>
    void SpawnText(Note note, JudgeData data, double timing);

    /// <summary>The judgement text of a slide, at its end.</summary>
    void SpawnSlideText(bool isBreak, Vector2 endPosition, float endRotation, SlideType endSegmentType, JudgeData data);

    /// <summary>One judgement sample at the given volume (already scaled by the effects volume).</summary>
    void PlaySound(JudgementSound sound, float volume);
}
