/*
 * Checks how volume settings and timed slides shape the output. Dc supplies a playing constant
 * signal, so each output sample shows the volume in force at that frame. Slides advance as the
 * test renders, so rendering a known number of frames puts a slide at a known point.
 */
using Rondo.Audio.Tests.Support;

namespace Rondo.Audio.Tests;

public class VolumeTests
{
    private const int Rate = 44100;

    /// <summary>A constant signal of 0.5, so the output is 0.5 × the volume at every frame.</summary>
    private static BassStream Dc(Offline offline)
    {
        // Five seconds outlasts every render here, so a zero in the output comes from the volume
        // and not from the stream's end.
        var samples = new float[Rate * 5];
        Array.Fill(samples, 0.5f);
        var track = offline.Stream(Wav.Write(samples, Rate, 1, bits: 32, isFloat: true));
        track.Play();
        return track;
    }

    [Fact]
    public void SettingVolumeDuringASlideStopsTheSlideAndHoldsTheValue()
    {
        var offline = new Offline();
        var track = Dc(offline);
        track.SlideVolume(0f, 0.5f);
        offline.Render(Rate / 4);
        Assert.Equal(0.5f, track.Volume, 2);

        track.Volume = 0.8f;
        // Half a second is longer than the 0.25 s the slide had left, so a slide still running
        // would show.
        var output = offline.Render(Rate / 2);
        Assert.Equal(0.8f, track.Volume);
        Assert.All(output, s => Assert.Equal(0.4f, s, 6));
    }

    [Fact]
    public void ASecondSlideStartsFromWhereTheFirstHadGot()
    {
        var offline = new Offline();
        var track = Dc(offline);
        track.SlideVolume(0f, 1f);
        offline.Render(Rate / 2);
        Assert.Equal(0.5f, track.Volume, 3);

        track.SlideVolume(1f, 0.5f);
        // Before anything is rendered the volume must still be 0.5: starting a slide makes no
        // jump.
        Assert.Equal(0.5f, track.Volume, 3);
        offline.Render(Rate / 4);
        Assert.Equal(0.75f, track.Volume, 3);
        offline.Render(Rate / 4);
        Assert.Equal(1f, track.Volume);
    }

    [Fact]
    public void ASlideRampsSampleBySample()
    {
        var offline = new Offline();
        var track = Dc(offline);
        track.SlideVolume(0f, 0.1f);
        // 300-frame blocks would expose a volume applied once per block: it would move in steps of
        // 0.5 * 300 / 4410 = 0.034, far beyond the tolerance.
        var output = offline.Render(Rate / 10 + 100, block: 300);
        for (int i = 0; i < Rate / 10; i += 97)
        {
            Assert.Equal(0.5f * (1f - i / (Rate / 10f)), output[2 * i], 4);
        }

        Assert.All(output[(2 * (Rate / 10))..], s => Assert.Equal(0f, s));
        Assert.Equal(0f, track.Volume);
    }

    [Theory]
    [InlineData(0.0009f)] // under a millisecond: whole milliseconds only, so it is immediate
    [InlineData(0f)]
    [InlineData(-1f)]
    public void ASlideShorterThanAMillisecondSetsTheValueAtOnce(float duration)
    {
        var offline = new Offline();
        var track = Dc(offline);
        track.SlideVolume(0.25f, duration);
        // No render has happened yet, so the value cannot depend on the mixer running.
        Assert.Equal(0.25f, track.Volume);
        Assert.Equal(0.125f, offline.Render(1)[0], 6);
    }

    [Fact]
    public void TheMixerVolumeScalesEverySource()
    {
        var offline = new Offline();
        Dc(offline);
        offline.Mixer.Volume = 0.5f;
        Assert.All(offline.Render(100), s => Assert.Equal(0.25f, s, 6));
    }

    [Fact]
    public void ASlideRunsWhileTheStreamIsPaused()
    {
        var offline = new Offline();
        var track = Dc(offline);
        track.Pause();
        track.SlideVolume(0f, 0.5f);
        // One second covers the whole 0.5 s slide; if pausing froze it, the volume would still be
        // 1.
        offline.Render(Rate);
        Assert.Equal(0f, track.Volume);
    }
}
