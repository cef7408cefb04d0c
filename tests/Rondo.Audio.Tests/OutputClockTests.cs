using Rondo.Audio.Output;
using Rondo.Audio.Tests.Support;

namespace Rondo.Audio.Tests;

/// <summary>
/// The map from host time to the frame heard, fed as a device feeds it: a callback each time the device has played
/// a period, often late (the audio thread woke late) but never early, reporting what its buffers held at the moment
/// it was due. The device's crystal may run off the host clock.
/// </summary>
public sealed class OutputClockTests
{
    private const double Rate = 44100;
    private const int Period = 512;
    private const int LatencyFrames = 1024;

    /// <summary>A simulated device: heard(t) = (t − start) × rate × (1 + drift), frozen while paused.</summary>
    private sealed class Device(double drift, double maxLateness, int seed)
    {
        private readonly Random _random = new(seed);
        private double _start = 100.0; // host seconds at which frame 0 was heard
        private long _periods;

        public OutputClock Clock { get; } = new();

        public double Speed => Rate * (1 + drift);

        /// <summary>The host time at which the device has played all it had: when the next callback is due.</summary>
        public double Due => _start + _periods * Period / Speed;

        public double HeardAt(double host) => (host - _start) * Speed;

        /// <summary>Runs callbacks until <paramref name="until"/>; each is late by up to the lateness.</summary>
        public void RunTo(double until, double lateness = double.NaN)
        {
            while (Due <= until)
            {
                double due = Due;
                double heard = _periods * (double)Period;
                double late = double.IsNaN(lateness) ? _random.NextDouble() * maxLateness : lateness;
                // Rendered: what it played plus its buffer; the callback reports the state it was due in.
                Clock.Anchor(due + late, heard, (long)heard + LatencyFrames);
                _periods++;
            }
        }

        /// <summary>The device stops playing for <paramref name="seconds"/> (a stall, a server hiccup) and goes on.</summary>
        public void Pause(double seconds) => _start += seconds;

        /// <summary>The largest error of the estimate over <paramref name="samples"/> instants in [from, to).</summary>
        public double WorstError(double from, double to, int samples = 500)
        {
            double worst = 0;
            for (int i = 0; i < samples; i++)
            {
                double t = from + (to - from) * i / samples;
                Assert.True(Clock.TryFramesHeardAt(t, out double frames));
                worst = Math.Max(worst, Math.Abs(frames - HeardAt(t)) / Rate);
            }

            return worst;
        }
    }

    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.0, 0.003)]
    [InlineData(0.0, 0.005)]
    [InlineData(100e-6, 0.003)]
    [InlineData(-100e-6, 0.003)]
    public void WithLateCallbacksAndADriftingCrystalTheEstimateStaysWithinHalfAMillisecond(double drift, double maxLateness)
    {
        var device = new Device(drift, maxLateness, seed: 19);
        device.RunTo(101.0);
        for (int second = 1; second < 60; second++)
        {
            // Read between callbacks, as frames and input events do.
            double from = device.Due;
            device.RunTo(from + 1.0);
            Assert.InRange(device.WorstError(from, from + 1.0), 0, 0.0005);
        }

        Assert.Equal(0, device.Clock.Restarts);
        Assert.Equal(LatencyFrames / Rate, device.Clock.LatencySeconds, 9);
    }

    [Fact]
    public void OneVeryLateCallbackDoesNotMoveTheEstimate()
    {
        var device = new Device(0, 0.001, seed: 3);
        device.RunTo(102.0);
        device.RunTo(device.Due, lateness: 0.030);
        double from = device.Due;
        device.RunTo(from + 0.05);
        Assert.InRange(device.WorstError(from, from + 0.05), 0, 0.0005);
        Assert.Equal(0, device.Clock.Restarts);
    }

    [Fact]
    public void APausedDeviceStopsTheClockWithinItsBufferAndAResumeStartsOver()
    {
        var device = new Device(0, 0.002, seed: 7);
        device.RunTo(102.0);
        double stalledAt = device.Due;
        device.Pause(0.2);

        // No callbacks while it stands: the reading stops at the frames rendered, one buffer past what was heard.
        Assert.True(device.Clock.TryFramesHeardAt(stalledAt + 0.15, out double during));
        Assert.Equal(device.HeardAt(stalledAt + 0.2) - Period + LatencyFrames, during, 6);

        // Behind for a tenth of a second: that is no late callback, the estimate starts over.
        device.RunTo(stalledAt + 0.2 + OutputClock.BehindSeconds + 0.02);
        Assert.Equal(1, device.Clock.Restarts);
        double from = device.Due;
        device.RunTo(from + 1.0);
        Assert.InRange(device.WorstError(from, from + 1.0), 0, 0.0005);
    }

    [Fact]
    public void AResetForgetsEveryAnchor()
    {
        var device = new Device(0, 0, seed: 1);
        device.RunTo(101.0);
        Assert.True(device.Clock.IsAnchored);
        device.Clock.Reset();
        Assert.False(device.Clock.IsAnchored);
        Assert.False(device.Clock.TryFramesHeardAt(101.0, out _));
    }

    [Fact]
    public void WithoutAnchorsTheMixerReadsItsRenderedFramesAndWithThemWhatIsHeard()
    {
        var offline = new Offline();
        offline.Render(44100);
        Assert.False(offline.Mixer.HasOutputClock);
        Assert.Equal(1.0, offline.Mixer.HeardTimeAt(5.0));

        // Heard 1000 frames behind what is rendered, 10 ms ago.
        offline.Engine.Clock.Anchor(4.99, offline.Engine.Frame - 1000, offline.Engine.Frame);
        Assert.True(offline.Mixer.HasOutputClock);
        Assert.Equal(1.0 - 1000 / Rate + 0.01, offline.Mixer.HeardTimeAt(5.0), 9);
    }
}
