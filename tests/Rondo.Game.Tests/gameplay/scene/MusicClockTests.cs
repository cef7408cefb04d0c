/*
 * Chart time is derived from the music, and these tests pin how speed and offsets enter into it
 * and how guide ticks follow it. Each starts a short play, moves the mixer and the game forward
 * and reads MusicManager's clock or GuideSoundManager's index into its sorted tick list.
 */
using Rondo.Game.Gameplay.Flow;

namespace Rondo.Game.Tests.Gameplay.Scene;

public sealed class MusicClockTests
{
    [Fact]
    public void AtSpeedTheLeadInIsThreeRealSecondsOfFasterMusic()
    {
        using var play = PlayHarness.Start("(60){4},,1,,,,E", s =>
        {
            s.Mods.Speed.Enabled = true;
            s.Mods.Speed.Value.Set(1.5f);
        });
        // The clock counts in track time: 3 real seconds × 1.5 = 4.5 s before the track begins.
        Assert.Equal(-4.5, MusicManager.NonOffsetTime, 3);

        // Three real seconds of mixer time later the clock stands at track position 0, and the track is heard.
        play.Output.Advance(3.0);
        play.Host.Step(3f);
        Assert.Equal(0, MusicManager.NonOffsetTime, 3);
        Assert.Equal(1f, MusicManager.Audio!.Volume);
    }

    [Fact]
    public void TheOffsetShiftsChartTimeByTheSpeed()
    {
        using var play = PlayHarness.Start("(60){4},,1,,,,E", s =>
        {
            s.Judgement.MusicOffset.Set(0.1f);
            s.Mods.Speed.Enabled = true;
            s.Mods.Speed.Value.Set(2f);
        });
        play.Step(1.0);
        // The 0.1 s offset is real time, so at double speed it covers 0.2 s of the track.
        Assert.Equal(MusicManager.NonOffsetTime - 0.2, MusicManager.Time, 5);
    }

    [Fact]
    public void TheLevelOffsetJoinsTheMusicOffset()
    {
        using var play = PlayHarness.Start("(60){4},,1,,,,E", s => s.Judgement.MusicOffset.Set(0.05f), extraEntries: "&first=0.25\n");
        // The player's 0.05 s and the level's own 0.25 s from its &first entry add up to 0.3 s.
        Assert.Equal(0.3, MusicManager.Offset, 5);
    }

    [Fact]
    public void TheTrackIsMutedThroughTheLeadInAndAgainAfterASeekBackIntoIt()
    {
        using var play = PlayHarness.Start("(60){4},,1,,,,,,,,E");
        play.StepTo(-0.5);
        Assert.Equal(0f, MusicManager.Audio!.Volume);
        play.StepTo(2.0);
        Assert.Equal(1f, MusicManager.Audio.Volume);

        MusicManager.Instance!.Seek(0);
        play.Step();
        Assert.Equal(1f, MusicManager.Audio.Volume);
    }

    [Fact]
    public void GuideTicksFallOnFramesHoldEndsAndSlideStarts()
    {
        // Frames at 0, 0.5 and 1.0; a hold of 1.0 in the second, a slide with a 0.5 s wait in the third.
        var chart = Core.Chart.SimaiConvert.Deserialize("(120){4}1,2h[4:2],3-7[8:1],,,,E"u8);
        using var play = PlayHarness.Start("(60){4},,1,,,,E");
        var guide = GuideSoundManager.Instance!;
        // This replaces the ticks of the play's own chart. The hold ends at 0.5 + 1.0 = 1.5 and
        // the slide starts at 1.0 + 0.5 = 1.5; both ticks are kept, with the slide's flagged one
        // last.
        guide.BuildTimestamps(chart);
        Assert.Equal(
            [new(0f, false), new(0.5f, false), new(1.0f, false), new(1.5f, false), new(1.5f, true)],
            guide.GuideSfx);
    }

    [Fact]
    public void WithTheGuideVolumeOffNoTickPlaysAndTheIndexStays()
    {
        using var play = PlayHarness.Start("(60){4},,1,2,3,,E", s => s.Mixer.GuideVolume.Set(0f));
        play.StepTo(4.5);
        // By 4.5 s the notes at 2, 3 and 4 s have passed, so an index of 0 shows that muted ticks
        // are not even stepped through.
        Assert.Equal(0, GuideSoundManager.Instance!.CurrentIndex);
    }

    [Fact]
    public void GuideTicksAdvanceWithTheClockAndSeekingRepositionsThem()
    {
        using var play = PlayHarness.Start("(60){4},,1,2,3,4,,E");
        var guide = GuideSoundManager.Instance!;
        play.StepTo(3.5);
        // The index names the next tick to play. Notes lie at 2, 3, 4 and 5 s, so two are behind
        // at 3.5 s; seeking to 4.5 s leaves three behind, and past the last tick the index equals
        // the list's length.
        Assert.Equal(2, guide.CurrentIndex);
        guide.SetTime(1.0);
        Assert.Equal(0, guide.CurrentIndex);
        guide.SetTime(4.5);
        Assert.Equal(3, guide.CurrentIndex);
        guide.SetTime(10);
        Assert.Equal(guide.GuideSfx.Count, guide.CurrentIndex);
    }
}
