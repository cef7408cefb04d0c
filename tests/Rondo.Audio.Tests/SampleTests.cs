using Rondo.Audio.Tests.Support;

namespace Rondo.Audio.Tests;

public class SampleTests
{
    private const int Rate = 44100;

    private static BassSample Ramp(Offline offline, int frames)
    {
        var samples = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            samples[i] = (i + 1) / (float)frames;
        }

        return offline.Sample(Wav.Write(samples, Rate, 1, bits: 32, isFloat: true));
    }

    [Fact]
    public void PlayingASampleAgainRestartsItInsteadOfOverlapping()
    {
        var offline = new Offline();
        var sample = Ramp(offline, 1000);
        sample.Play(restart: false);
        offline.Render(300);
        sample.Play(false);
        var output = offline.Render(1000);
        // From the start again, and never the sum of two voices.
        for (int i = 0; i < 1000; i++)
        {
            Assert.Equal((i + 1) / 1000f, output[2 * i]);
        }

        Assert.Equal(ChannelState.Stopped, sample.State);
    }

    [Fact]
    public void PlayWithAVolumeSetsTheVolumeFirst()
    {
        var offline = new Offline();
        var sample = Ramp(offline, 1000);
        sample.Play(0.5f);
        Assert.Equal(0.5f, sample.Volume);
        Assert.Equal(0.5f / 1000, offline.Render(1)[0], 7);
    }

    [Fact]
    public void SamplesAndStreamsMixTogether()
    {
        var offline = new Offline();
        var sample = Ramp(offline, 1000);
        var track = offline.Stream(Wav.Write(Enumerable.Repeat(0.25f, 1000).ToArray(), Rate, 1, bits: 32, isFloat: true));
        track.Play();
        sample.Play();
        Assert.Equal(0.25f + 1 / 1000f, offline.Render(1)[0], 6);
    }

    private static int FirstSound(float[] output)
    {
        for (int i = 0; i < output.Length / 2; i++)
        {
            if (output[2 * i] != 0f)
            {
                return i;
            }
        }

        return -1;
    }

    [Theory]
    [InlineData(1000, 512)]
    [InlineData(1023, 512)]
    [InlineData(1024, 1024)]
    [InlineData(5000, 441)]
    public void AScheduledStartLandsOnItsMixerFrameWhateverTheBlockSize(int dueFrame, int block)
    {
        var offline = new Offline();
        var sample = Ramp(offline, 100);
        offline.Render(300, block);
        sample.PlayAt(offline.Mixer, (300 + dueFrame) / (double)Rate, 1f);
        var output = offline.Render(dueFrame + 200, block);
        Assert.Equal(dueFrame, FirstSound(output));
        Assert.Equal(1 / 100f, output[2 * dueFrame]);
    }

    [Fact]
    public void AStartWhoseTimeIsAlreadyRenderedPlaysAtOnce()
    {
        var offline = new Offline();
        var sample = Ramp(offline, 100);
        offline.Render(2048);
        sample.PlayAt(offline.Mixer, 1000 / (double)Rate, 0.5f);
        var output = offline.Render(10);
        Assert.Equal(0, FirstSound(output));
        Assert.Equal(0.5f / 100, output[0], 7);
    }

    [Fact]
    public void ScheduledStartsCutTheSoundStillPlayingAtTheirOwnFramesAndVolumes()
    {
        var offline = new Offline();
        var sample = Ramp(offline, 1000);
        // Scheduled out of order: they still start in the order of their frames.
        sample.PlayAt(offline.Mixer, 700 / (double)Rate, 0.5f);
        sample.PlayAt(offline.Mixer, 200 / (double)Rate, 1f);
        var output = offline.Render(1024);
        Assert.Equal(200, FirstSound(output));
        Assert.Equal(500 / 1000f, output[2 * 699], 6);
        Assert.Equal(0.5f / 1000, output[2 * 700], 7);
        Assert.Equal(0.5f * 324 / 1000, output[2 * 1023], 6);
    }

    [Fact]
    public async Task TriggeringAndMixingAllocateNothing()
    {
        var offline = new Offline();
        var samples = Enumerable.Range(0, 12).Select(_ => Ramp(offline, 2000)).ToArray();
        var track = offline.Stream(Wav.Write(Signals.Sine(48000, 48000, 0.5f, 440, 660), 48000, 2));
        track.SetSpeed(1.5f);
        // A decode still running on its worker contends the engine's lock with the renders below; the first
        // contention of a lock allocates its wait state on this thread. Measured here is the mixing alone.
        await track.Decoded.WaitAsync(TimeSpan.FromSeconds(30));
        track.Play();
        var buffer = new float[512 * 2];
        offline.Engine.Render(buffer);
        foreach (var s in samples)
        {
            s.Play(0.7f);
        }

        // A one-time cost can still fall into a measured run (a lock's first contention with a worker that is
        // winding down allocates its wait state, 4 KB seen once in CI); what triggering or mixing allocates shows in
        // every run. So the best of three runs must be nothing.
        long allocated = -1;
        for (int attempt = 0; attempt < 3 && allocated != 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int round = 0; round < 200; round++)
            {
                foreach (var s in samples)
                {
                    s.Play(0.7f);
                    s.PlayAt(offline.Mixer, offline.Mixer.Time + 0.005, 0.6f);
                }

                track.SlideVolume(round % 2, 0.05f);
                _ = offline.Mixer.Time;
                offline.Engine.Render(buffer);
            }

            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
    }
}
