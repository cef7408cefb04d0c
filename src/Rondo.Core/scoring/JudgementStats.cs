/*
 * Counts a chart's notes by kind once, in the constructor, then enters each judged note twice: in
 * the record of its kind and in the totals per grade. Statistics.Push calls OnUpdate here first,
 * because AchievementStats reads the records' points and passed counts later in the same push.
 * Reset clears records and totals but keeps the chart's counts, so one instance can serve a
 * restarted play.
 */
using Rondo.Core.Chart;

namespace Rondo.Core.Scoring;

/// <summary>Per-kind note records and per-grade totals of one play.</summary>
public sealed class JudgementStats : IReactiveStatistic
{
    /// <summary>Counts the notes of each kind in the chart: slides by their paths, break slides as breaks.</summary>
    public JudgementStats(SimaiChart chart)
    {
        foreach (var frame in chart.noteFrames)
        {
            foreach (var note in frame.notes)
            {
                // Without a default arm, a note of any other category adds to no count; slides are
                // counted from the paths below.
                switch (note.category)
                {
                    case NoteCategory.Tap: MaxTapCount++; break;
                    case NoteCategory.Touch: MaxTouchCount++; break;
                    case NoteCategory.Hold: MaxHoldCount++; break;
                    case NoteCategory.Break: MaxBreakCount++; break;
                }
            }
            foreach (var slide in frame.slidePaths)
            {
                // A frame with one tap and two slide paths, one of them a break, adds 1 tap, 1
                // slide and 1 break.
                if (slide.isBreak)
                    MaxBreakCount++;
                else
                    MaxSlideCount++;
            }
        }

        // Built after the loops because each record takes its count as a fixed maximum.
        TapRecord = new NoteRecord(MaxTapCount);
        TouchRecord = new NoteRecord(MaxTouchCount);
        HoldRecord = new NoteRecord(MaxHoldCount);
        SlideRecord = new NoteRecord(MaxSlideCount);
        BreakRecord = new BreakNoteRecord(MaxBreakCount);
    }

    public NoteRecord TapRecord { get; }
    public NoteRecord TouchRecord { get; }
    public NoteRecord HoldRecord { get; }
    public NoteRecord SlideRecord { get; }
    /// <summary>All break notes and break slides.</summary>
    public BreakNoteRecord BreakRecord { get; }

    public int MaxTapCount { get; }
    public int MaxTouchCount { get; }
    public int MaxHoldCount { get; }
    public int MaxSlideCount { get; }
    public int MaxBreakCount { get; }

    public int JudgedCriticalCount { get; private set; }
    public int JudgedPerfectCount { get; private set; }
    public int JudgedGreatCount { get; private set; }
    public int JudgedGoodCount { get; private set; }
    public int JudgedMissCount { get; private set; }
    public int JudgedNoteCount { get; private set; }

    public int MaxNoteCount => MaxTapCount + MaxTouchCount + MaxHoldCount + MaxSlideCount + MaxBreakCount;

    /// <summary>Every record has judged as many notes as the chart has of its kind.</summary>
    public bool AllNotesPassed =>
        TapRecord.PassedCount == MaxTapCount && TouchRecord.PassedCount == MaxTouchCount
        && HoldRecord.PassedCount == MaxHoldCount && SlideRecord.PassedCount == MaxSlideCount
        && BreakRecord.PassedCount == MaxBreakCount;

    public void OnUpdate(NoteCategory type, JudgeData data)
    {
        // A break slide has to arrive as Break, the way the constructor counted it; sent as Slide,
        // it would leave BreakRecord short of its maximum and AllNotesPassed false.
        var record = type switch
        {
            NoteCategory.Tap => TapRecord,
            NoteCategory.Touch => TouchRecord,
            NoteCategory.Hold => HoldRecord,
            NoteCategory.Slide => SlideRecord,
            NoteCategory.Break => BreakRecord,
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Unknown note category."),
        };
        // Push throws on a grade outside the five, so only a miss reaches the default arm below.
        record.Push(data);

        switch (data.Grade)
        {
            case JudgeGrade.CriticalPerfect: JudgedCriticalCount++; break;
            case JudgeGrade.Perfect: JudgedPerfectCount++; break;
            case JudgeGrade.Great: JudgedGreatCount++; break;
            case JudgeGrade.Good: JudgedGoodCount++; break;
            default: JudgedMissCount++; break;
        }
        JudgedNoteCount++;
    }

    public void Reset()
    {
        TapRecord.Reset();
        TouchRecord.Reset();
        HoldRecord.Reset();
        SlideRecord.Reset();
        BreakRecord.Reset();
        JudgedCriticalCount = JudgedPerfectCount = JudgedGreatCount = JudgedGoodCount = JudgedMissCount = 0;
        JudgedNoteCount = 0;
    }
}
