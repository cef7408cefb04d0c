/*
 * Checks a stream's transport: play, pause, seek, loop, end, disposal and moving between mixers.
 * Most tests plug a ramp into an Offline engine, where a sample's value tells which source frame
 * was played, so positions can be compared exactly. Output is interleaved stereo, so frame i is
 * read at index 2 * i. Time moves only when a test renders, which makes each position predictable.
 * The last test drives a Voice over a PcmBuffer directly, to control how much data is decoded.
 */
using Rondo.Audio.Mixing;
using Rondo.Audio.Tests.Support;

namespace Rondo.Audio.Tests;

public class StreamPlaybackTests
{
    private const int Rate = 44100;

    /// <summary>A mono ramp whose sample i is i / frames: every output value names its source frame.</summary>
    private static byte[] Ramp(int frames)
    {
        var samples = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            samples[i] = (float)i / frames;
        }

        return Wav.Write(samples, Rate, 1, bits: 32, isFloat: true);
    }

    /// <summary>
    /// The clock stands 1000 - 700 = 300 frames past the track's start, which is 300 source frames
    /// at speed 1 and 300 * 1.5 = 450 at speed 1.5.
    /// </summary>
    [Theory]
    [InlineData(1.0, 300)]
    [InlineData(1.5, 450)]
    public void SeekingByTheClockPutsTheTrackWhereTheClockStands(double speed, int expectedFrame)
    {
        var offline = new Offline();
        var track = offline.Stream(Ramp(4000));
        track.Play();
        track.Volume = 0;
        // This also moves the playing track itself to frame 1000, so the seek has to bring it
        // back.
        offline.Render(1000);

        // The clock has rendered 1000 frames; the track's position 0 was at frame 700.
        track.SeekByClock(offline.Mixer, 700.0 / Rate, speed);
        Assert.Equal(expectedFrame / (double)Rate, track.Time, 9);
        track.Volume = 1;
        if (speed == 1.0)
        {
            Assert.Equal(expectedFrame / 4000f, offline.Render(1)[0]);
        }
    }

    [Fact]
    public void APluggedStreamIsSilentUntilPlayed()
    {
        var offline = new Offline();
        var track = offline.Stream(Ramp(1000));
        var output = offline.Render(500);
        Assert.All(output, s => Assert.Equal(0f, s));
        Assert.Equal(0, track.Time);
        Assert.Equal(ChannelState.Stopped, track.State);
    }

    [Theory]
    [InlineData(0.5, 22050)]
    [InlineData(1.0, 44100)]
    [InlineData(12345 / 44100.0, 12345)] // a time computed from a frame lands on that frame
    [InlineData(-3.0, 0)]
    [InlineData(100.0, 88200)] // clamped to the end
    public void SeekLandsOnTheExactFrame(double time, int expectedFrame)
    {
        int frames = 88200;
        var offline = new Offline();
        var track = offline.Stream(Ramp(frames));
        track.Play();
        offline.Render(100);
        track.Seek(time);
        // Read before the next render: the new position must show at once, not when the mixer next
        // runs.
        Assert.Equal(expectedFrame / (double)Rate, track.Time, 12);

        var output = offline.Render(10);
        for (int i = 0; i < 10; i++)
        {
            // A seek clamped to frame 88200 has no samples left, so all ten frames are expected to
            // be silent.
            float expected = expectedFrame + i < frames ? (float)(expectedFrame + i) / frames : 0f;
            Assert.Equal(expected, output[2 * i]);
            Assert.Equal(expected, output[2 * i + 1]);
        }
    }

    [Fact]
    public void LoopingWrapsWithoutAGap()
    {
        var offline = new Offline();
        var track = offline.Stream(Ramp(1000), StreamFlags.Loop);
        Assert.True(track.Looping);
        track.Play();
        // 333 does not divide 1000, so the wraps fall inside blocks: source frame 0 returns at
        // output frame 1000, the second frame of the block that starts at 999.
        var output = offline.Render(2500, block: 333);
        for (int i = 0; i < 2500; i++)
        {
            Assert.Equal((i % 1000) / 1000f, output[2 * i]);
        }

        Assert.Equal(ChannelState.Playing, track.State);
    }

    [Fact]
    public void AStreamThatEndsStopsAndPlayingAgainStartsOver()
    {
        var offline = new Offline();
        var track = offline.Stream(Ramp(1000));
        track.Play();
        var output = offline.Render(1500);
        Assert.Equal(999 / 1000f, output[2 * 999]);
        // Index 2000 is frame 1000, the first one past the ramp.
        Assert.All(output[2000..], s => Assert.Equal(0f, s));
        Assert.Equal(ChannelState.Stopped, track.State);
        Assert.Equal(1000 / (double)Rate, track.Time, 12);

        track.Play();
        output = offline.Render(2);
        Assert.Equal(0f, output[0]);
        // Frame 0 of the ramp is 0 and looks like silence, so frame 1 is what proves that playback
        // restarted.
        Assert.Equal(1 / 1000f, output[2]);
    }

    [Fact]
    public void PauseHoldsThePositionAndPlayResumes()
    {
        var offline = new Offline();
        var track = offline.Stream(Ramp(10000));
        track.Play();
        offline.Render(100);
        track.Pause();
        Assert.Equal(ChannelState.Paused, track.State);
        Assert.All(offline.Render(100), s => Assert.Equal(0f, s));
        track.Play();
        // The 100 frames rendered while paused must not count: the next sample is source frame
        // 100, not 200.
        Assert.Equal(100 / 10000f, offline.Render(1)[0]);
    }

    [Fact]
    public void DisposeUnplugsTheStreamFromItsMixer()
    {
        var offline = new Offline();
        var track = offline.Stream(Ramp(1000));
        Assert.Contains(track, offline.Mixer.Channels);
        track.Play();
        track.Dispose();
        Assert.Empty(offline.Mixer.Channels);
        Assert.Null(track.Mixer);
        Assert.All(offline.Render(100), s => Assert.Equal(0f, s));
        // Calls on a disposed stream are harmless.
        track.Play();
        track.Seek(0.01);
        Assert.Equal(ChannelState.Stopped, track.State);
    }

    [Fact]
    public void AStreamMovesBetweenMixersWithoutPlayingTwice()
    {
        var offline = new Offline();
        var other = new AudioMixer(offline.Engine);
        var track = offline.Stream(Ramp(1000));
        // Both mixers feed the same engine, so a stream left plugged into the first as well would
        // be heard twice, giving 0.002 at frame 1 instead of 0.001.
        other.AddDecodeChannel(track);
        Assert.Empty(offline.Mixer.Channels);
        Assert.Same(other, track.Mixer);
        track.Play();
        Assert.Equal(1 / 1000f, offline.Render(2)[2]);
    }

    [Fact]
    public void PositionPastTheDecodedDataKeepsTimeInSilence()
    {
        // Only 100 of the expected 10000 frames are written at first, which leaves the voice short
        // of data as a slow decoder would.
        var pcm = new PcmBuffer(Rate, 1, expectedFrames: 10000);
        pcm.GetWriteSpan<float>(100).Fill(0.25f);
        pcm.Advance(100);
        var voice = new Voice(pcm);
        voice.Play(false);
        var output = new float[400];

        // Asks for 200 frames when 100 exist: the second half is silence, yet the position still
        // reaches 200.
        voice.Render(output, 200);
        Assert.Equal(0.25f, output[2 * 99]);
        Assert.Equal(0f, output[2 * 100]);
        Assert.Equal(200, voice.Position);
        Assert.True(voice.IsStalled);

        // The decoder catches up: playback continues at the clock's position, not where it stalled.
        pcm.GetWriteSpan<float>(400).Fill(0.5f);
        // The buffer now holds 500 frames, so position 200 has data again. Frame 100 is 0.5 as
        // well, so it is the position, 210 rather than 110, that shows where playback went on.
        pcm.Advance(400);
        voice.Render(output, 10);
        Assert.Equal(0.5f, output[0]);
        Assert.Equal(210, voice.Position);
        Assert.False(voice.IsStalled);
    }
}
