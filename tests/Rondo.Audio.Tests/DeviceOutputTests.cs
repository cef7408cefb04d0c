using System.Runtime.InteropServices;
using Rondo.Audio.Mixing;
using Rondo.Audio.Output;
using Rondo.Audio.Tests.Support;
using Rondo.Core;
using Rondo.Core.Settings;
using SDL;

namespace Rondo.Audio.Tests;

[Collection(ProcessWideAudio.Name)]
public class DeviceOutputTests
{
    private const int Rate = 44100;
    private const int SourceFrames = Rate * 4;

    [SdlFact]
    public async Task TheDeviceWritesExactlyWhatTheMixerRenderedIncludingWhereASeekLands()
    {
        string file = Path.Combine(Path.GetTempPath(), $"rondo-disk-{Guid.NewGuid():N}.raw");
        using var hints = new SdlHints().Set("SDL_AUDIO_DRIVER", "disk").Set("SDL_AUDIO_DISK_OUTPUT_FILE", file);
        try
        {
            var engine = new AudioEngine();
            var mixer = new AudioMixer(engine);
            var track = BassStream.Create(engine, Wav.Write(Signals.TimeCode(Rate, SourceFrames), Rate, 2, bits: 32, isFloat: true),
                StreamFlags.None, "time code");
            mixer.AddDecodeChannel(track);
            track.Seek(0.5);
            track.Play();

            var output = SdlAudioOutput.TryOpen(engine, lowLatency: true, out string failure);
            Assert.True(output is not null, failure);
            var format = output!.DeviceFormat;
            int deviceBuffer = output.DeviceBufferFrames;
            await Task.Delay(400);
            double mixerTimeAtSeek = mixer.Time;
            track.Seek(2.0);
            await Task.Delay(400);
            output.Dispose();

            Assert.Equal(SDL_AudioFormat.SDL_AUDIO_F32LE, format.format);
            Assert.Equal(2, format.channels);
            Assert.Equal(Rate, format.freq);
            Assert.True(mixerTimeAtSeek > 0.2, $"mixer time {mixerTimeAtSeek}");

            var written = MemoryMarshal.Cast<byte, float>(File.ReadAllBytes(file)).ToArray();
            int frames = written.Length / 2;
            Assert.True(frames > Rate / 2, $"only {frames} frames written");
            Assert.InRange(deviceBuffer, 1, SdlAudioOutput.LowLatencyFrames);

            // The device may begin with some silence of its own (a few of its buffers when the machine is
            // busy and the device thread starts before the first callback); after that the file holds
            // exactly the frames the mixer rendered.
            int lead = 0;
            while (lead < frames && written[2 * lead + 1] == 0)
            {
                lead++;
            }

            Assert.InRange(lead, 0, 16 * Math.Max(deviceBuffer, SdlAudioOutput.LowLatencyFrames));
            Assert.Equal((long)Math.Round(mixer.Time * Rate), frames - lead);

            // The first frame is source frame 22050 (the seek to 0.5 s before playback began); then every
            // frame follows its predecessor until one jumps to frame 88200, and from there on again.
            int expected = Rate / 2;
            int jumps = 0;
            for (int i = lead; i < frames; i++)
            {
                int source = (int)Math.Round(written[2 * i + 1] * SourceFrames);
                if (source != expected)
                {
                    Assert.Equal(0, jumps);
                    Assert.Equal(2 * Rate, source);
                    expected = source;
                    jumps++;
                }

                Assert.Equal(expected / (float)SourceFrames, written[2 * i + 1]);
                Assert.Equal((float)(0.5 * Math.Sin(2 * Math.PI * 440 * expected / Rate)), written[2 * i], 6);
                expected++;
            }

            Assert.Equal(1, jumps);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [SdlFact]
    public void NoPlaybackBufferingChangesHowFarAheadTheOutputIsKeptWithoutReopeningTheDevice()
    {
        string file = Path.Combine(Path.GetTempPath(), $"rondo-disk-{Guid.NewGuid():N}.raw");
        using var hints = new SdlHints().Set("SDL_AUDIO_DRIVER", "disk").Set("SDL_AUDIO_DISK_OUTPUT_FILE", file);
        try
        {
            AudioSystem.Initialize(new Mixers());
            string ahead = $"buffer {SdlAudioOutput.LowLatencyFrames} frames, {SdlAudioOutput.NormalFrames - SdlAudioOutput.LowLatencyFrames} more kept ahead";
            Assert.Contains(ahead, AudioSystem.OutputName);
            Thread.Sleep(300);
            double normal = Music.Mixer.Time;
            Music.Mixer.NoPlaybackBuffering = true;
            Assert.Contains($"buffer {SdlAudioOutput.LowLatencyFrames} frames, low latency", AudioSystem.OutputName);
            Thread.Sleep(300);
            Assert.True(Music.Mixer.Time > normal + 0.1, "the mixer keeps running at low latency");
            Music.Mixer.NoPlaybackBuffering = false;
            Assert.Contains(ahead, AudioSystem.OutputName);
            Thread.Sleep(300);
            double rendered = Music.Mixer.Time;
            AudioSystem.Dispose();

            // The disk driver empties its file whenever the device opens: a file holding everything from the start
            // shows that the device stayed open. Rendered less written is what was still queued ahead.
            double written = new FileInfo(file).Length / (2.0 * sizeof(float)) / Rate;
            // The callback may render a block or two more between reading the clock and closing the device.
            // (A nanosecond of slack: the bound itself is reached, and the two sides round differently.)
            Assert.InRange(rendered - written, -(SdlAudioOutput.NormalFrames / (double)Rate) - 1e-9, (SdlAudioOutput.NormalFrames + 2 * SdlAudioOutput.LowLatencyFrames) / (double)Rate);
            Assert.True(written > 0.8, $"{written:0.000} s written of {rendered:0.000} s rendered");
        }
        finally
        {
            AudioSystem.Dispose();
            File.Delete(file);
        }
    }

    [SdlFact]
    public void TheDeviceAnchorsTheOutputClockAndTheSettingsShowTheLatencyItMeasures()
    {
        string file = Path.Combine(Path.GetTempPath(), $"rondo-disk-{Guid.NewGuid():N}.raw");
        using var hints = new SdlHints().Set("SDL_AUDIO_DRIVER", "disk").Set("SDL_AUDIO_DISK_OUTPUT_FILE", file);
        try
        {
            AudioSystem.Initialize(new Mixers());
            Music.Mixer.NoPlaybackBuffering = true;
            Thread.Sleep(400);
            var clock = AudioSystem.OutputClock!;
            Assert.True(Music.Mixer.HasOutputClock);

            // What the settings show is the figure the clock subtracts: at low latency the device's buffer and the
            // one it takes from the stream (a late callback may find a little more queued). The callback may anchor
            // between two reads and move the mean a little; a different figure would be a whole block (11.6 ms) off.
            const double Moved = 0.002;
            Assert.Equal(clock.LatencySeconds, AudioSystem.OutputLatencySeconds!.Value, Moved);
            Assert.InRange(clock.LatencySeconds, 2 * SdlAudioOutput.LowLatencyFrames / (double)Rate, SdlAudioOutput.NormalFrames / (double)Rate);
            Assert.Equal(clock.LatencySeconds, Mixers.MeasuredOutputLatencySource()!.Value, Moved);

            // The heard time is behind what is rendered, by no more than the latency and the device's period.
            double rendered = Music.Mixer.Time;
            double heard = Music.Mixer.HeardTimeAt(HostClock.Now);
            Assert.InRange(rendered - heard, 0, clock.LatencySeconds + 0.1);
        }
        finally
        {
            AudioSystem.Dispose();
            File.Delete(file);
        }
    }

    [SdlFact]
    public async Task WithoutADeviceANullOutputKeepsTheClockInRealTime()
    {
        using var hints = new SdlHints().Set("SDL_AUDIO_DRIVER", "no-such-driver");
        var lines = new List<string>();
        var sink = Log.Sink;
        Log.Sink = (level, message, _) => { lock (lines) { lines.Add($"{level}: {message}"); } };
        try
        {
            AudioSystem.Initialize(new Mixers());
            Assert.Contains("null output", AudioSystem.OutputName);
            double start = Music.Mixer.Time;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            await Task.Delay(300);
            double elapsed = Music.Mixer.Time - start;
            Assert.InRange(elapsed, 0.5 * clock.Elapsed.TotalSeconds, clock.Elapsed.TotalSeconds + 0.05);
            // Frames count as heard when they are due: the clock reads the frames rendered, give or take its period.
            Assert.True(Music.Mixer.HasOutputClock);
            Assert.InRange(Music.Mixer.Time - Music.Mixer.HeardTimeAt(HostClock.Now), 0, 0.1);
            lock (lines)
            {
                Assert.Contains(lines, l => l.StartsWith("Info: Audio output: null output", StringComparison.Ordinal));
            }
        }
        finally
        {
            AudioSystem.Dispose();
            Log.Sink = sink;
        }
    }
}
