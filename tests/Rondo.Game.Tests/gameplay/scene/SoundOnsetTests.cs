using Rondo.Audio;
using Rondo.Game.Gameplay.Flow;

namespace Rondo.Game.Tests.Gameplay.Scene;

/// <summary>Where the effect sounds of a play start in what is heard: on the output frame their note is due, not in the block after.</summary>
public sealed class SoundOnsetTests
{
    /// <summary>
    /// Plays <paramref name="chart"/> over a silent track, records the mixer, and gives for each note frame the
    /// recorded onset less the frame the note is due on (the sound's own lead-in of silent samples, if any).
    /// </summary>
    private static List<long> OnsetsLessDue(string chart, bool guide, bool auto, float speed = 1f, float musicOffset = 0f, int latencyFrames = -1)
    {
        using var play = PlayHarness.Start(chart, s =>
        {
            s.Mods.Auto.Enabled = auto;
            s.Mixer.GuideVolume.Set(guide ? 1f : 0f);
            s.Mods.Speed.Enabled = speed != 1f;
            s.Mods.Speed.Value.Set(speed);
            s.Judgement.MusicOffset.Set(musicOffset);
        }, extraEntries: "&first=0.25\n");
        if (latencyFrames >= 0)
        {
            // Read the clock as from a device that plays each frame that long after rendering it.
            play.AnchorOutputClock();
            play.Output.LatencyFrames = latencyFrames;
        }
        var recorded = new List<float>(44100 * 2 * 20);
        var firstFrame = (long)Math.Round(Music.Mixer.Time * 44100);
        play.Output.Listener = frames =>
        {
            for (var i = 0; i < frames.Length; i += 2)
                recorded.Add(frames[i]);
        };
        // The clock reads chart time t at track position t + offset × speed, which the mixer plays at
        // start time + position / speed.
        var dues = DataManager.Instance!.Chart!.noteFrames
            .Select(f => play.Settings.Judgement.Offset(f.time) + MusicManager.Offset * speed)
            .Select(position => (long)Math.Round((MusicManager.StartTime + position / speed) * 44100) - firstFrame)
            .ToList();
        play.RunToEnd();

        var lateness = new List<long>();
        foreach (var due in dues)
        {
            var onset = (int)Math.Max(due - 4410, 0);
            while (onset < recorded.Count && recorded[onset] == 0f)
                onset++;
            lateness.Add(onset - due);
        }
        return lateness;
    }

    [Theory]
    // Frames 1.2371 s apart at 97 BPM: none falls on a boundary of the harness's 1/60 s frames.
    [InlineData("(97){2}1,8,2,7,3,6,E", true, false)]
    [InlineData("(97){2}1x,8x,2x,7x,3x,6x,E", false, true)]
    [InlineData("(97){2}1b,8b,2b,7b,3b,6b,E", false, true)]
    [InlineData("(97){2}B1,B2,E3,C,A5,D6,E", false, true)]
    public void EachEffectSoundStartsOnTheFrameItsNoteIsDue(string chart, bool guide, bool auto)
    {
        var lateness = OnsetsLessDue(chart, guide, auto);
        Assert.Equal(6, lateness.Count);
        // The same sample every time: its onset is the same number of frames after the due frame, to the frame.
        Assert.All(lateness, l => Assert.Equal(lateness[0], l));
        Assert.InRange(lateness[0], 0, 32);
    }

    [Theory]
    [InlineData(1.5f, 0f)]
    [InlineData(0.75f, 0.05f)]
    [InlineData(1f, -0.03f)]
    public void TheDueFrameFollowsTheSpeedAndTheOffsets(float speed, float musicOffset)
    {
        var lateness = OnsetsLessDue("(97){2}1x,8x,2x,7x,3x,6x,E", guide: true, auto: true, speed, musicOffset);
        Assert.Equal(6, lateness.Count);
        // The same sample every time: its onset is the same number of frames after the due frame, to the frame.
        Assert.All(lateness, l => Assert.Equal(lateness[0], l));
        Assert.InRange(lateness[0], 0, 32);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(512)]
    [InlineData(2048)]
    // A buffer longer than the look-ahead: sounds are handed over that much earlier.
    [InlineData(6615)]
    public void ThroughAnOutputClockWithADeviceBufferTheSoundsStillStartOnTheirDueFrames(int latencyFrames)
    {
        // The clock lags the rendering by the buffer; sounds handed ahead go to their own mixer frames regardless.
        var lateness = OnsetsLessDue("(97){2}1x,8x,2x,7x,3x,6x,E", guide: true, auto: true, latencyFrames: latencyFrames);
        Assert.Equal(6, lateness.Count);
        Assert.All(lateness, l => Assert.Equal(lateness[0], l));
        Assert.InRange(lateness[0], 0, 32);
    }
}
