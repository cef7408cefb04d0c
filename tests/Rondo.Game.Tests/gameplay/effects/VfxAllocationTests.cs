/*
 * Guards the judgement effects against allocating during play. A first run of 240 frames fills the
 * pools, and a second identical run must leave the thread's allocation counter unchanged.
 */
using Rondo.Core.Chart;
using Rondo.Core.Scoring;
using Rondo.Core.Settings;
using Rondo.Game.Tests.Gameplay.Theme;

namespace Rondo.Game.Tests.Gameplay.Effects;

public class VfxAllocationTests : ThemeScene
{
    [Fact]
    public void JudgingNotesAllocatesNothingOnceThePoolsAreWarm()
    {
        Settings.Metrics.JudgementVisibility.Set(JudgementSelections.All);
        Settings.Metrics.FluctuationVisibility.Set(JudgementSelections.All);
        var vfx = CreateEffects();
        var notes = new Note[8];
        // Even places are taps and odd ones touches, with a break at 3. Eight notes against five
        // grades repeat only after 40 frames, so each run meets every pairing six times.
        for (var i = 0; i < notes.Length; i++)
            notes[i] = new Note { location = i % 2 == 0 ? i : 0xB0 | i, category = i == 3 ? NoteCategory.Break : NoteCategory.Tap };
        JudgeData[] grades = [JudgeData.CriticalPerfect, new(1.5, -0.02), new(2.5, 0.05), new(3.5, -0.09), JudgeData.Miss];

        void Play(int frames)
        {
            for (var f = 0; f < frames; f++)
            {
                var note = notes[f % notes.Length];
                var judge = grades[f % grades.Length];
                vfx.SpawnText(note, judge, judge.offset);
                if (LocationUtilities.IsTap(note.location)) vfx.SpawnTapParticles(note, judge);
                else vfx.SpawnTouchParticles(note, judge);
                Host.Step(1f / 60f);
            }
        }

        Play(240);
        // Counts this thread only, so allocations made by other threads do not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Play(240);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 240 frames of judgements");
    }
}
