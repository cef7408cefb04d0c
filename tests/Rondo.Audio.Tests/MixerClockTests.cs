/*
 * Tests the two clocks that rendering moves. The mixer's time counts output frames at 44100 a
 * second, whatever the tracks do, while a track's time counts its own source frames and so follows
 * its speed. Each test builds its own offline engine, and time passes only when it renders.
 */
using Rondo.Audio.Tests.Support;

namespace Rondo.Audio.Tests;

public class MixerClockTests
{
    [Theory]
    [InlineData(1.0f, 441)]
    [InlineData(1.0f, 1000)]
    [InlineData(1.5f, 512)]
    [InlineData(0.75f, 4096)]
    public void MixerTimeIsFramesRenderedOver44100(float speed, int block)
    {
        var offline = new Offline();
        var track = offline.Stream(Wav.Write(Signals.Sine(48000, 48000 * 3, 0.5f, 440), 48000, 1));
        track.SetSpeed(speed);
        track.Play();

        long frames = 0;
        var buffer = new float[block * 2];
        for (int i = 0; i < 300; i++)
        {
            offline.Engine.Render(buffer);
            frames += block;
            // Compared without a tolerance: adding up block lengths in seconds would gather
            // rounding errors, a count of frames divided once does not. With blocks of 4096 the
            // loop renders about 28 s, so the clock must also run on long after the 3 s track has
            // ended.
            Assert.Equal(frames / 44100.0, offline.Mixer.Time);
            if (i == 100)
            {
                // A change of speed in mid-play must leave the mixer's time alone.
                track.SetSpeed(speed * 1.25f);
            }
        }
    }

    [Fact]
    public void MixerTimeAdvancesWithNothingPlaying()
    {
        var offline = new Offline();
        offline.Render(44100 * 2 + 17);
        Assert.Equal((44100 * 2 + 17) / 44100.0, offline.Mixer.Time);
        Assert.Equal(ChannelState.Playing, offline.Mixer.State);
    }

    [Fact]
    public void SpeedOneAndAHalfOnA48kTrackPlaysAt72000()
    {
        var offline = new Offline();
        var track = offline.Stream(Wav.Write(Signals.Sine(48000, 48000 * 4, 0.5f, 440), 48000, 1));
        track.SetSpeed(1.5f);

        Assert.Equal(48000f, track.Frequency);
        Assert.Equal(72000f, track.PlaybackFrequency);

        track.Play();
        offline.Render(44100);
        // One second of output consumes 72000 source frames: 1.5 s of the track.
        Assert.Equal(1.5, track.Time, 9);
    }

    [Theory]
    [InlineData(0f, 48000f)] // zero restores the own rate
    [InlineData(-1f, 48000f)] // negative is ignored
    [InlineData(100f, 352800f)] // capped at 8 × 44.1 kHz
    public void SpeedEdgeValues(float speed, float expected)
    {
        var offline = new Offline();
        var track = offline.Stream(Wav.Write(Signals.Sine(48000, 4800, 0.5f, 440), 48000, 1));
        track.SetSpeed(speed);
        // For a speed of 100 the plain product would be 4,800,000 Hz, far over the cap.
        Assert.Equal(expected, track.PlaybackFrequency);
    }

    [Fact]
    public void PausedMixerHoldsItsTimeAndSources()
    {
        var offline = new Offline();
        var track = offline.Stream(Wav.Write(Signals.Sine(44100, 44100, 0.5f, 440), 44100, 1));
        track.Play();
        offline.Render(4410);
        offline.Mixer.Pause();
        // Rendering while paused must move neither the mixer's time nor the track's.
        offline.Render(4410);
        Assert.Equal(0.1, offline.Mixer.Time, 12);
        Assert.Equal(0.1, track.Time, 12);
        offline.Mixer.Play();
        offline.Render(4410);
        Assert.Equal(0.2, offline.Mixer.Time, 12);
    }
}
