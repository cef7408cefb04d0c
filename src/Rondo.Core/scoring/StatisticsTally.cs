using System.Numerics;
using Rondo.Core.Chart;

namespace Rondo.Core.Scoring;

/// <summary>
/// Turns finished notes and slides into pushes on the play's <see cref="Statistics"/>, with the slide
/// distance rules and the choice of judgement sound; the play scene wires it to its effects.
/// </summary>
public sealed class StatisticsTally
{
    /// <summary>An early slide finished this close behind its star (play-field units) counts as critical perfect.</summary>
    public const float CriticalDistance = 6f;
    /// <summary>An early slide finished this close behind its star counts as at least great.</summary>
    public const float GreatDistance = 11f;
    /// <summary>A late, unfinished slide with less than this left to clear counts as good instead of a miss.</summary>
    public const float IncompleteGoodDistance = 4.5f;

    private readonly ITallySettings _settings;
    private readonly IJudgementEffects _effects;
    private ClearType _lastShownClearType = ClearType.NotPlayed;

    public StatisticsTally(Statistics statistics, ITallySettings settings, IJudgementEffects effects)
    {
        Statistics = statistics;
        _settings = settings;
        _effects = effects;
    }

    public Statistics Statistics { get; }

    /// <summary>Set when the play has finished; no judgement is counted after that.</summary>
    public bool Finished { get; set; }

    /// <summary>Counts one judged note, shows its text and plays its sound. Called once per note.</summary>
    public void TallyNote(Note note, JudgeData data, double timing)
    {
        if (Finished)
            return;
        Statistics.Push(note.category, data);
        _effects.SpawnText(note, data, timing);
        if (ChooseSound(note, data, _settings) is { } choice)
            _effects.PlaySound(choice.sound, choice.volume);
    }

    /// <summary>
    /// Counts one slide: auto-play's judgement when it is on, else a miss for an incomplete slide or
    /// the finish timing, corrected by the distance rules (<see cref="JudgeSlide"/>). Called once per slide.
    /// </summary>
    public void TallySlide(SlidePath slidePath, float distanceToEnd, double timeFromEnd, Vector2 endPosition,
        float endRotation, SlideType endSegmentType, bool incomplete)
    {
        if (Finished)
            return;
        if (!_settings.TryGetAutoJudgement(out var data))
            data = JudgeSlide(distanceToEnd, timeFromEnd, incomplete);
        Statistics.Push(slidePath.isBreak ? NoteCategory.Break : NoteCategory.Slide, data);
        _effects.SpawnSlideText(slidePath.isBreak, endPosition, endRotation, endSegmentType, data);
    }

    /// <summary>
    /// The judgement of a slide. <paramref name="timeFromEnd"/> is the judgement time minus the slide's
    /// end time (positive = late); <paramref name="distanceToEnd"/> is what the star still had to travel
    /// (completed) or what the player had not cleared (incomplete), in play-field units.
    /// </summary>
    public static JudgeData JudgeSlide(float distanceToEnd, double timeFromEnd, bool incomplete)
    {
        var data = incomplete ? JudgeData.Miss : JudgementWindows.SlideFinish.Judge(timeFromEnd);
        if (timeFromEnd <= 0)
        {
            // Finished at or before the end time close behind the star: never worse than this grade.
            var byDistance = distanceToEnd < CriticalDistance ? JudgeGrade.CriticalPerfect
                : distanceToEnd < GreatDistance ? JudgeGrade.Great
                : JudgeGrade.Good;
            if (byDistance < data.Grade)
                data.SetGradeLossy(byDistance);
        }
        else if (incomplete)
        {
            data.SetGradeLossy(distanceToEnd < IncompleteGoodDistance ? JudgeGrade.Good : JudgeGrade.Miss);
        }
        return data;
    }

    /// <summary>
    /// The judgement sound of a note, or none: only grades better than a miss that pass the audibility
    /// filter sound; touch notes with the touch sample, breaks with the break sample, other notes only
    /// when they have the EX style. The volume includes the effects volume.
    /// </summary>
    public static (JudgementSound sound, float volume)? ChooseSound(Note note, JudgeData data, ITallySettings settings)
    {
        if (data.Grade >= JudgeGrade.Miss || !settings.IsAudible(note, data))
            return null;
        return note.category switch
        {
            NoteCategory.Touch => (JudgementSound.Touch, settings.TouchVolume * settings.EffectsVolume),
            NoteCategory.Break => (JudgementSound.Break, settings.BreakJudgeVolume * settings.EffectsVolume),
            _ when (note.styles & NoteStyles.Ex) != 0 => (JudgementSound.Ex, settings.ExVolume * settings.EffectsVolume),
            _ => null,
        };
    }

    /// <summary>
    /// The full-combo / all-perfect indicators after a judgement: true with the indicators to show when
    /// they are enabled and the reachable clear type changed since the last time they were shown.
    /// </summary>
    public bool RefreshStatus(bool showClearTypeIndicators, out ClearTypeIndicators indicators)
    {
        indicators = default;
        var clearType = Statistics.AchievementStats.EvaluateClearType(whilePlaying: true);
        if (!showClearTypeIndicators || clearType == _lastShownClearType)
            return false;
        indicators = ClearTypeIndicators.For(clearType);
        _lastShownClearType = clearType;
        return true;
    }
}
