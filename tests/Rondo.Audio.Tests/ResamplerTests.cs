/*
 * Checks sample rate conversion and speed changes by measuring rendered sines. Each test plugs a
 * generated tone into its own Offline engine, starts it, and renders at 44.1 kHz. The interleaved
 * stereo result is then judged by frequency, by RMS level or by its distance from a computed sine.
 */
using Rondo.Audio.Tests.Support;

namespace Rondo.Audio.Tests;

public class ResamplerTests
{
    [Theory]
    [InlineData(48000, 1.0f, 1000.0)]
    [InlineData(48000, 1.5f, 1500.0)]
    [InlineData(44100, 0.8f, 800.0)]
    [InlineData(22050, 1.0f, 1000.0)]
    public void ATonePlaysAtItsFrequencyTimesTheSpeed(int rate, float speed, double expected)
    {
        var offline = new Offline();
        var track = offline.Stream(Wav.Write(Signals.Sine(rate, rate * 2, 0.5f, 1000), rate, 1, bits: 32, isFloat: true));
        track.SetSpeed(speed);
        track.Play();
        var output = offline.Render(44100);
        var left = Signals.Channel(output, 0, 2).AsSpan(1000, 40000);
        Assert.Equal(expected, Signals.ZeroCrossingFrequency(left, 0, 1, 44100), 0);
        // Amplitude kept: the RMS of a 0.5 sine is 0.354.
        Assert.Equal(0.5 / Math.Sqrt(2), Signals.Rms(left), 2);
    }

    [Fact]
    public void ResampledToneIsClean()
    {
        var offline = new Offline();
        var track = offline.Stream(Wav.Write(Signals.Sine(48000, 96000, 0.5f, 1000), 48000, 1, bits: 32, isFloat: true));
        track.Play();
        var output = Signals.Channel(offline.Render(44100), 0, 2);

        // Compare with the ideal 1 kHz sine at 44.1 kHz: the error stays far below the signal.
        double error = 0;
        for (int i = 100; i < 44000; i++)
        {
            // The phase starts at zero on output frame 0, so delay counts as error too: one frame
            // late is 0.14 rad at 1 kHz, about 17 dB.
            double ideal = 0.5 * Math.Sin(2 * Math.PI * 1000 * i / 44100.0);
            error += (output[i] - ideal) * (output[i] - ideal);
        }

        // 0.125 is the mean power of a 0.5 sine (0.5² / 2), and 43900 is the number of frames
        // summed.
        double snr = 10 * Math.Log10(0.125 / (error / 43900));
        Assert.True(snr > 60, $"signal to error {snr:0.0} dB");
    }

    [Fact]
    public void ContentAboveTheOutputRangeIsFilteredNotFoldedBack()
    {
        // 20 kHz at 48 kHz played 1.5 times faster would be 30 kHz: beyond 22.05 kHz, so it must vanish
        // rather than alias down to 14.1 kHz.
        var offline = new Offline();
        var track = offline.Stream(Wav.Write(Signals.Sine(48000, 96000, 0.5f, 20000), 48000, 1, bits: 32, isFloat: true));
        track.SetSpeed(1.5f);
        track.Play();
        // The source lasts 96000 / 48000 / 1.5 = 1.33 s and only 0.5 s is rendered, so the quiet
        // cannot come from the stream's end.
        var output = Signals.Channel(offline.Render(22050), 0, 2).AsSpan(100, 20000);
        double level = 20 * Math.Log10(Signals.Rms(output) / (0.5 / Math.Sqrt(2)));
        Assert.True(level < -40, $"alias at {level:0.0} dB");
    }

    [Fact]
    public void StereoChannelsStaySeparate()
    {
        var offline = new Offline();
        var track = offline.Stream(Wav.Write(Signals.Sine(48000, 96000, 0.5f, 500, 1500), 48000, 2, bits: 32, isFloat: true));
        track.SetSpeed(1.2f);
        track.Play();
        // Skips 1000 stereo frames; the offset must be even to keep the left channel at index 0.
        var output = offline.Render(44100).AsSpan(2000);
        Assert.Equal(600, Signals.ZeroCrossingFrequency(output, 0, 2, 44100), 0);
        Assert.Equal(1800, Signals.ZeroCrossingFrequency(output, 1, 2, 44100), 0);
    }
}
