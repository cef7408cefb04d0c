/*
 * Checks that a StatisticsTally reading through SettingsTallySettings obeys the mixer and the auto
 * mod. The sounds it plays are collected by a recording IJudgementEffects, and the grades are read
 * from its statistics.
 */
using System.Numerics;
using Rondo.Core.Chart;
using Rondo.Core.Scoring;
using Rondo.Core.Settings;

namespace Rondo.Core.Tests.Scoring;

public class SettingsTallySettingsTests
{
    /// <summary>
    /// Keeps the sounds in the order played, with their volume, and drops the text effects, which
    /// this test does not look at.
    /// </summary>
    private sealed class Sounds : IJudgementEffects
    {
        public readonly List<(JudgementSound, float)> Played = [];
        public void SpawnText(Note note, JudgeData data, double timing) { }
        public void SpawnSlideText(bool isBreak, Vector2 endPosition, float endRotation, SlideType endSegmentType, JudgeData data) { }
        public void PlaySound(JudgementSound sound, float volume) => Played.Add((sound, volume));
    }

    [Fact]
    public void TheTallyFollowsTheMixerAndTheAutoMod()
    {
        // The full name is needed because a bare Settings would here mean the namespace
        // Rondo.Core.Settings.
        var settings = new Rondo.Core.Settings.Settings(Path.GetTempPath(), UnknownDisplay.Instance);
        settings.Mixer.EffectsVolume.Set(0.5f);
        settings.Mixer.TouchVolume.Set(0.5f);
        settings.Mixer.VolumeFilter.Set(JudgementSelections.Perfect | JudgementSelections.Great);
        var sounds = new Sounds();
        var tally = new StatisticsTally(new Statistics(Charts.With(touches: 2, slides: 1), () => 0), new SettingsTallySettings(settings), sounds);

        tally.TallyNote(new Note { category = NoteCategory.Touch }, JudgeData.CriticalPerfect, 0);
        tally.TallyNote(new Note { category = NoteCategory.Touch }, JudgeData.Perfect, 0);
        // Switched on after the tally was built and the touches were counted, so the slide shows
        // that settings are read at the time of each judgement.
        settings.Mods.Auto.Enabled = true;
        settings.Mods.Auto.Behaviour.Set(AutoBehaviour.AllGood);
        tally.TallySlide(new SlidePath(), 0, -1, Vector2.Zero, 0, SlideType.StraightLine, incomplete: false);

        // The volume is 0.5 * 0.5 = 0.25. The filter names only one of the two touches' grades, so
        // one sound is expected, and the slide adds none.
        Assert.Equal([(JudgementSound.Touch, 0.25f)], sounds.Played);
        Assert.Equal(1, tally.Statistics.JudgementStats.SlideRecord.GoodCount);
    }
}
