using Rondo.Core.Chart;
using Rondo.Core.Scoring;
using Rondo.Core.Settings;

namespace Rondo.Core.Tests.Settings;

using Settings = Rondo.Core.Settings.Settings;

/// <summary>What the play scene asks of the settings every frame or every note must not allocate.</summary>
public class PlayTimeAllocationTests
{
    [Fact]
    public void ReadingSettingsDuringPlayAllocatesNothing()
    {
        var settings = new Settings(Path.GetTempPath(), FakeDisplay.Desktop(60));
        settings.Mods.Speed.Enabled = true;
        settings.Mods.Auto.Behaviour.Set(AutoBehaviour.Random);
        var seen = 0;
        settings.Mixer.MusicVolume.Changed += args => seen += args.Value > 0 ? 1 : 0;
        var note = new Note { category = NoteCategory.Break, location = 0xB2 };
        var drain = new LifeDrainState(settings.Mods.LifeDrain);
        var sum = 0.0;

        void Frame(int i)
        {
            var judge = settings.Mods.Auto.GetJudgement();
            sum += settings.Gameplay.TapDuration + settings.Gameplay.TouchDuration + settings.Gameplay.IntroDuration;
            sum += settings.Judgement.Offset(i * 0.01);
            sum += settings.Mixer.IsAudible(note, judge) ? 1 : 0;
            sum += settings.Metrics.NoteJudgementVisible(note, judge) ? 1 : 0;
            sum += settings.Metrics.SlideJudgementVisible(true, judge) ? 1 : 0;
            sum += drain.Tally(NoteCategory.Tap, judge) is null ? 0 : 1;
            settings.Mixer.MusicVolume.Set(i * 0.001f);
        }

        for (var i = 0; i < 200; i++)
            Frame(i);
        // The runtime itself may allocate on this thread now and then (methods moving to optimised
        // code): of three measured windows, the quietest counts.
        var allocated = long.MaxValue;
        for (var window = 0; window < 3; window++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 1; i <= 1000; i++)
                Frame(i);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
        Assert.True(sum > 0 && seen > 0);
    }
}
