/*
 * Exercises the process-wide audio system: the bank of effect samples, the mixer, focus handling,
 * volume settings and track playback. The tests start it with an offline output where they need
 * one, move the mixer clock by hand with Advance and read the mixed samples with Render, so timing
 * can be checked without waiting in real time. The system, its mixer and its samples are static
 * state, so the class belongs to a shared collection and tears the system down after each test.
 */
using Rondo.Audio.Tests.Support;
using Rondo.Core.Settings;

namespace Rondo.Audio.Tests;

/// <summary>
/// Tests of one xUnit collection do not run in parallel, which keeps another class of the
/// collection from replacing the static mixer or bank in the middle of a test.
/// </summary>
[Collection(ProcessWideAudio.Name)]
public sealed class AudioSystemTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance per test case and disposes it afterwards, so this also runs after
    /// cases that never initialized the system.
    /// </summary>
    public void Dispose() => AudioSystem.Dispose();

    /// <summary>
    /// Each row holds a path and the shortest and longest accepted duration in seconds, both bounds
    /// inclusive.
    /// </summary>
    public static TheoryData<string, double, double> Sounds => new()
    {
        { OneShot.UI.ForwardPath, 0.05, 0.3 },
        { OneShot.UI.BackwardPath, 0.05, 0.3 },
        { OneShot.Gameplay.ClearGrading.FullComboPath, 1.0, 3.5 },
        { OneShot.Gameplay.ClearGrading.FullComboPlusPath, 1.0, 3.5 },
        { OneShot.Gameplay.ClearGrading.AllPerfectPath, 1.0, 3.5 },
        { OneShot.Gameplay.ClearGrading.AllPerfectPlusPath, 1.0, 3.5 },
        { OneShot.Gameplay.Effects.TapPath, 0.02, 0.3 },
        { OneShot.Gameplay.Effects.TouchPath, 0.02, 0.3 },
        { OneShot.Gameplay.Effects.ExPath, 0.02, 0.5 },
        { OneShot.Gameplay.Effects.BreakPath, 0.2, 1.5 },
        { OneShot.Gameplay.Effects.GuidePath, 0.01, 0.1 },
        { OneShot.Gameplay.Effects.SlidePath, 0.1, 0.8 },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void EveryEffectIsShippedAndSoundsForAPlausibleTime(string path, double shortest, double longest)
    {
        var asset = BassAudioAsset.Load(path);
        Assert.NotNull(asset);
        var decoded = Decode.All(asset!.bytes);
        double seconds = decoded.Frames / (double)decoded.SampleRate;
        Assert.InRange(seconds, shortest, longest);
        // The lower bound rejects a silent or very faint file, the upper one samples beyond full
        // scale.
        double peak = decoded.Samples.Max(Math.Abs);
        Assert.InRange(peak, 0.3, 1.0);
    }

    [Fact]
    public void InitializeFillsTheBankAndStartsTheMixer()
    {
        var output = AudioSystem.InitializeOffline();
        Assert.True(AudioSystem.Initialized);
        BassSample?[] bank =
        [
            OneShot.UI.Forward, OneShot.UI.Backward,
            OneShot.Gameplay.ClearGrading.FullCombo, OneShot.Gameplay.ClearGrading.FullComboPlus,
            OneShot.Gameplay.ClearGrading.AllPerfect, OneShot.Gameplay.ClearGrading.AllPerfectPlus,
            OneShot.Gameplay.Effects.Tap, OneShot.Gameplay.Effects.Touch, OneShot.Gameplay.Effects.Ex,
            OneShot.Gameplay.Effects.Break, OneShot.Gameplay.Effects.Guide, OneShot.Gameplay.Effects.Slide,
        ];
        Assert.All(bank, Assert.NotNull);
        // Twelve slots must give twelve different samples, so a path loaded into two slots fails
        // here.
        Assert.Equal(12, bank.Distinct().Count());

        // The mixer clock moves only as the offline output is advanced. Half a second is a whole
        // number of frames at 44100 Hz (22050), so the time can be compared exactly.
        output.Advance(0.5);
        Assert.Equal(0.5, Music.Mixer.Time);

        // Initializing again replaces the mixer instead of leaving the old one running.
        var first = Music.Mixer;
        AudioSystem.Initialize(new Mixers());
        Assert.NotSame(first, Music.Mixer);
        Assert.Equal(ChannelState.Stopped, first.State);
    }

    /// <summary>
    /// Reads the static slots at the moment of the call, so call it after loading has finished; an
    /// array taken earlier keeps the old samples.
    /// </summary>
    private static BassSample?[] Bank() =>
    [
        OneShot.UI.Forward, OneShot.UI.Backward,
        OneShot.Gameplay.ClearGrading.FullCombo, OneShot.Gameplay.ClearGrading.FullComboPlus,
        OneShot.Gameplay.ClearGrading.AllPerfect, OneShot.Gameplay.ClearGrading.AllPerfectPlus,
        OneShot.Gameplay.Effects.Tap, OneShot.Gameplay.Effects.Touch, OneShot.Gameplay.Effects.Ex,
        OneShot.Gameplay.Effects.Break, OneShot.Gameplay.Effects.Guide, OneShot.Gameplay.Effects.Slide,
    ];

    [Fact]
    public void TheBankLoadedInTheBackgroundIsCompleteOnceWaitedForAndReplacesTheOldOne()
    {
        AudioSystem.InitializeOffline();
        var old = OneShot.Gameplay.Effects.Tap!;

        var loading = OneShot.InitializeInBackground();
        OneShot.WaitUntilLoaded();

        // The wait has to cover the whole task: if it returned early, the task could still be
        // running here.
        Assert.True(loading.IsCompletedSuccessfully);
        var bank = Bank();
        Assert.All(bank, Assert.NotNull);
        Assert.Equal(12, bank.Distinct().Count());
        Assert.DoesNotContain(old, bank);
        // Each sample got its own sound, not a neighbour's: the clear fanfares are seconds long, the guide tick is short.
        Assert.True(OneShot.Gameplay.ClearGrading.AllPerfect!.Duration > 1.0);
        Assert.True(OneShot.Gameplay.Effects.Guide!.Duration < 0.1);
    }

    [Fact]
    public async Task LosingFocusSilencesEverythingWithoutTouchingChannelVolumes()
    {
        var output = AudioSystem.InitializeOffline();
        // One second of a constant level at the mixer's rate, so a rendered frame has the same
        // expected value wherever the track stands.
        var samples = new float[44100];
        Array.Fill(samples, 0.25f);
        var track = BassStream.FromBytes(Wav.Write(samples, 44100, 1, bits: 32, isFloat: true))!;
        // Waits for the full decode, so that what is rendered does not depend on how far a worker
        // has got.
        await track.Decoded;
        Music.Mixer.AddDecodeChannel(track);
        track.Volume = 0.8f;
        track.Play();
        var tap = OneShot.Gameplay.Effects.Tap!;
        tap.Play(0.6f);

        AudioSystem.OnApplicationFocusChanged(false);
        Assert.Equal(0, AudioSystem.GlobalSampleVolume);
        Assert.Equal(0, AudioSystem.GlobalStreamVolume);
        // An int argument counts frames, a double counts seconds: 441 frames at 44100 Hz are 10
        // ms.
        output.Advance(441); // the global volume glides for 10 ms
        var block = new float[1024];
        output.Render(block);
        Assert.All(block, s => Assert.Equal(0f, s));
        // The silence must come from the global volumes alone; otherwise regaining focus could not
        // bring back each channel's own level.
        Assert.Equal(0.8f, track.Volume);
        Assert.Equal(0.6f, tap.Volume);
        Assert.Equal(1f, Music.Mixer.Volume);

        AudioSystem.OnApplicationFocusChanged(true);
        Assert.Equal(AudioSystem.FullVolume, AudioSystem.GlobalSampleVolume);
        output.Advance(0.2); // past the glide and the end of the tap
        output.Render(block);
        // The tap has ended and the track is still inside its 44100 frames: 441 + 512 + 8820 =
        // 9773 have passed. What remains is 0.25 * 0.8 = 0.2.
        Assert.Equal(0.25f * 0.8f, block[0], 6);
    }

    [Fact]
    public void TheMixerFollowsTheMusicVolumeOfTheSettingsItIsGiven()
    {
        var settings = new Mixers();
        // Set without a notification and before initializing, so the mixer has to read the
        // starting value itself; the later Set checks that it follows changes.
        settings.MusicVolume.SetWithoutNotify(0.5f);
        AudioSystem.InitializeOffline(settings);
        Assert.Equal(0.5f, Music.Mixer.Volume);
        settings.MusicVolume.Set(0.2f);
        Assert.Equal(0.2f, Music.Mixer.Volume);

        // Initializing again follows the new settings with the new mixer only.
        var first = Music.Mixer;
        var next = new Mixers();
        AudioSystem.Initialize(next);
        Assert.Equal(1f, Music.Mixer.Volume);
        next.MusicVolume.Set(0.3f);
        // Changing the old settings must move neither mixer: the new one keeps 0.3 and the
        // replaced one its last value, 0.2.
        settings.MusicVolume.Set(0.7f);
        Assert.Equal(0.3f, Music.Mixer.Volume);
        Assert.Equal(0.2f, first.Volume);
    }

    [Fact]
    public async Task APlayedTrackFollowsTheMixerClockThroughALeadInAndASeek()
    {
        // The play scene's use: load, plug in, mute, play from 0, and unmute at track time 0 after a
        // three-second lead-in measured on the mixer clock, at speed 1.5.
        var output = AudioSystem.InitializeOffline();
        string path = Path.Combine(Path.GetTempPath(), $"rondo-track-{Guid.NewGuid():N}.wav");
        // Twenty seconds of stereo at 48000 Hz, whose second channel rises with the frame number,
        // so one rendered sample tells the position in the track.
        File.WriteAllBytes(path, Wav.Write(Signals.TimeCode(48000, 48000 * 20), 48000, 2, bits: 32, isFloat: true));
        try
        {
            var track = MusicLoader.Instance.Load(path);
            await track.Decoded;
            // The loader has already plugged the track into the mixer; the test does not add it
            // itself.
            Assert.Contains(track, Music.Mixer.Channels);
            track.NoPlaybackBuffering = true;
            Music.Mixer.NoPlaybackBuffering = true;
            const float speed = 1.5f;
            track.SetSpeed(speed);
            track.Volume = 0;
            track.Play(false);
            // Track time is derived from the mixer clock as (now - startTime) * speed, so it is
            // negative during the lead-in and reaches 0 three mixer seconds from here.
            double startTime = Music.Mixer.Time + 3.0;

            output.Advance(3.0);
            double t = (Music.Mixer.Time - startTime) * speed;
            Assert.Equal(0, t, 12);
            // The muted track has been running during the lead-in, so it is put back to 0 before
            // it becomes audible.
            track.Seek(t);
            track.Volume = 1;
            // Two floats are one stereo frame, so each Render moves the clock by 1/44100 s.
            var block = new float[2];
            output.Render(block);
            Assert.Equal(0f, block[1], 6); // source frame 0 (through the resampling filter)

            output.Advance(2.0);
            t = (Music.Mixer.Time - startTime) * speed;
            Assert.Equal(3.0 + speed / 44100.0, t, 9); // the one frame rendered above, and two seconds
            Assert.Equal(t, track.Time, 4);

            // A seek takes effect at the next frame rendered.
            track.Seek(10.0);
            output.Render(block);
            // Frame 480000 of 960000 gives 0.5.
            Assert.Equal(10.0 * 48000 / (48000 * 20), block[1], 6);

            track.Dispose();
            Assert.Empty(Music.Mixer.Channels);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public async Task AStreamCanComeFromAnHttpAddressButNotFromOtherSchemes()
    {
        AudioSystem.InitializeOffline();
        var wav = Wav.Write(Signals.Sine(44100, 4410, 0.5f, 440), 44100, 1);
        // Port 0 lets the system pick a free port. The probe is stopped before the HTTP server
        // starts, since both cannot hold the port at once.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var server = new System.Net.HttpListener();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        // Starts listening before the request is made and answers exactly one.
        var serving = Task.Run(async () =>
        {
            var context = await server.GetContextAsync();
            context.Response.ContentLength64 = wav.Length;
            await context.Response.OutputStream.WriteAsync(wav);
            context.Response.Close();
        });

        byte[]? downloaded = null;
        var stream = await BassStream.FromUrl(new Uri($"http://127.0.0.1:{port}/tone.wav"), StreamFlags.Loop, bytes => downloaded = bytes);
        // Surfaces an exception thrown on the server side, which would otherwise go unnoticed.
        await serving;
        Assert.Equal(wav, downloaded);
        // 4410 frames at 44100 Hz are 0.1 s.
        Assert.Equal(0.1, stream.Duration, 12);
        Assert.True(stream.Looping);

        await Assert.ThrowsAsync<ArgumentException>(() => BassStream.FromUrl(new Uri("file:///etc/passwd")));
    }

    [Fact]
    public void EverySettingPreviewHasItsSample()
    {
        AudioSystem.InitializeOffline();
        // Walks the enum itself, so a value added without a sample behind it fails here.
        Assert.All(Enum.GetValues<EffectSample>(), s => Assert.NotNull(OneShot.Gameplay.Effects.For(s)));
        Assert.Same(OneShot.Gameplay.Effects.Break, OneShot.Gameplay.Effects.For(EffectSample.Break));
    }
}
