/*
 * Covers the offset calibration on three levels. The first tests feed tap times straight into
 * TapOffsetEstimator, and one drives OffsetCalibration with known latenesses to pin down its
 * arithmetic. The rest open the real screens through CalibrationFixture, where clock, mixer and
 * input advance together only when a test steps them, so a scripted tap lands at an exact time on
 * the screen's clock. Screen tests read results both from the live settings and from the stored
 * document, because confirming and undoing must change both.
 */
using Rondo.Audio;
using Rondo.Core.Settings;
using Rondo.Engine.Input;
using Rondo.Engine.UI;
using Rondo.Game.Calibration;
using Rondo.Game.Hub.Home;
using Rondo.Game.SettingScreens;

namespace Rondo.Game.Tests.SettingScreens;

/// <summary>The offset calibration: what it measures from taps, what it sets, undo and cancel, and how it is reached.</summary>
public sealed class CalibrationTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Seconds, like the other times here; the estimates are expected within 2 ms of it.
    /// </summary>
    private const double Lateness = 0.025;
    /// <summary>
    /// Half the width of the noise, not its standard deviation: taps fall between 15 and 35 ms
    /// after their beat.
    /// </summary>
    private const double Noise = 0.010;

    /// <summary>Clock times of taps on beats 0.. of <paramref name="taps"/>, <paramref name="late"/> late with uniform noise of ±<paramref name="noise"/>.</summary>
    private static IEnumerable<double> Taps(TapOffsetEstimator taps, int count, double late, double noise, int seed)
    {
        // NextDouble lies in 0 to 1, so doubling and subtracting 1 spreads it over −1 to 1; a draw
        // of 0.75 with 10 ms of noise adds 5 ms. The fixed seed makes a failure repeatable.
        var random = new Random(seed);
        for (var beat = 0; beat < count; beat++)
            yield return taps.BeatTime(beat) + late + (random.NextDouble() * 2 - 1) * noise;
    }

    [Theory]
    [InlineData(19)]
    [InlineData(2026)]
    [InlineData(7)]
    public void TapsAtAConstantLatenessWithNoiseEstimateThatLateness(int seed)
    {
        // The first beat is at 10.0 s and the beats are 0.6 s apart, so beat 3 falls at 11.8 s.
        var taps = new TapOffsetEstimator(10.0, 0.6);
        foreach (var at in Taps(taps, 80, Lateness, Noise, seed))
            Assert.Equal(TapVerdict.Counted, taps.Add(at));
        Assert.True(taps.Ready);
        // Eighty taps are accepted, yet the count ends at Capacity, so the estimate rests on a
        // limited number of taps.
        Assert.Equal(TapOffsetEstimator.Capacity, taps.CountedTaps);
        Assert.InRange(taps.Mean, Lateness - 0.002, Lateness + 0.002);
        // Uniform noise of ±10 ms has a standard deviation of 5.8 ms.
        Assert.InRange(taps.Deviation, 0.004, 0.0075);
    }

    [Fact]
    public void StrayTapsAreLeftOutOfTheEstimateAndShownAsNotCounted()
    {
        // With beats 0.6 s apart, a tap belongs to a beat while it is less than 0.3 s away. The
        // largest stray, 0.29, stays just inside that, so each stray still lands on its own beat
        // and can be looked up by beat number below.
        var taps = new TapOffsetEstimator(0, 0.6);
        var good = Taps(taps, 30, Lateness, Noise, 19).ToArray();
        // Beats 5, 11, 17, 23 and 29: a tap far early, far late, and near half a beat either way.
        var strays = new Dictionary<int, double> { [5] = -0.140, [11] = 0.180, [17] = 0.29, [23] = -0.26, [29] = 0.12 };
        for (var beat = 0; beat < good.Length; beat++)
            taps.Add(strays.TryGetValue(beat, out var stray) ? taps.BeatTime(beat) + stray : good[beat]);

        Assert.InRange(taps.Mean, Lateness - 0.002, Lateness + 0.002);
        Assert.Equal(25, taps.CountedTaps);
        Assert.Equal(5, taps.IgnoredTaps);
        // Counted is read after the last tap rather than taken from the result of Add, so this
        // checks the final standing of each tap.
        for (var i = 0; i < taps.Count; i++)
            Assert.Equal(!strays.ContainsKey((int)taps[i].Beat), taps[i].Counted);
    }

    [Fact]
    public void ASecondTapOnABeatAndATapBeforeTheFirstBeatAreDropped()
    {
        // Beat 0 is at 5.0 s. A tap a full second ahead has no beat to belong to, while one 30 ms
        // early is still a valid early tap on beat 0.
        var taps = new TapOffsetEstimator(5.0, 0.6);
        Assert.Equal(TapVerdict.BeforeStart, taps.Add(4.0));
        Assert.Equal(TapVerdict.Counted, taps.Add(5.0 - 0.03));
        Assert.Equal(TapVerdict.Repeated, taps.Add(5.0 + 0.05));
        Assert.Equal(1, taps.Count);
        Assert.Equal(-0.03, taps[0].Offset, 9);
        // Both the tap before the start and the repeated one are tallied as ignored, though
        // neither is kept in the list.
        Assert.Equal(2, taps.IgnoredTaps);
        // A tap is given to its nearest beat: 0.35 s after beat 1 is 0.25 s before beat 2.
        Assert.Equal(TapVerdict.Counted, taps.Add(5.6 + 0.35));
        Assert.Equal((2L, -0.25), (taps[1].Beat, Math.Round(taps[1].Offset, 9)));
    }

    [Fact]
    public void TheSoundStepKeepsTheMusicOffsetAndTheVisualStepKeepsTapsToTheSoundExact()
    {
        var judgement = new Judgement(() => 1f);
        // Set before the calibration is created, because the values found at that moment are the
        // ones Undo brings back.
        judgement.MusicOffset.Set(0.010f);
        var saves = 0;
        var calibration = new OffsetCalibration(judgement, () => saves++);

        // The sound step puts only the remainder into the judgement offset: 0.025 − 0.010 = 0.015.
        calibration.ConfirmSound(0.025);
        // Judged exact when music + judgement equals the lateness to the sound.
        Assert.Equal((0.010f, 0.015f), (judgement.MusicOffset.Value, judgement.JudgementOffset.Value));
        Assert.Equal(CalibrationStep.Visual, calibration.Step);

        // The judgement offset becomes the lateness to the picture, and the music offset takes up
        // the difference, 0.025 − 0.040 = −0.015, so their sum is still the lateness to the sound.
        calibration.ConfirmVisual(0.040);
        Assert.Equal((-0.015f, 0.040f), (judgement.MusicOffset.Value, judgement.JudgementOffset.Value));
        Assert.Equal(0.025f, judgement.MusicOffset.Value + judgement.JudgementOffset.Value, 5);
        Assert.Equal(CalibrationStep.Done, calibration.Step);
        Assert.Equal(2, saves);

        calibration.Undo();
        Assert.Equal((0.010f, 0f), (judgement.MusicOffset.Value, judgement.JudgementOffset.Value));
        Assert.Equal(CalibrationStep.Sound, calibration.Step);
        Assert.False(calibration.Changed);
        // Undo saves as well, making three saves with the two confirmations; otherwise the stored
        // document would keep the discarded offsets.
        Assert.Equal(3, saves);
    }

    public static TheoryData<bool, int, int> Clocks => new()
    {
        // anchored output clock, device buffer frames, frames per second
        { false, 0, 60 },
        { false, 0, 30 },
        { true, 0, 144 },
        { true, 1024, 60 },
    };

    /// <summary>The measured figure: scripted key taps 25 ms late (±10 ms, fixed seed) on the real screen set the offset.</summary>
    [Theory]
    [MemberData(nameof(Clocks))]
    public void TheScreenSetsTheJudgementOffsetFromTapsTwentyFiveMillisecondsLate(bool anchored, int latencyFrames, int fps)
    {
        // Taps are stamped between frames, so the same 2 ms tolerance has to hold at 30 frames per
        // second, where a frame lasts 33 ms, and with 1024 frames (about 23 ms) of device buffer.
        using var f = new CalibrationFixture(anchored, latencyFrames);
        var screen = f.OpenCalibration();
        Assert.Equal(CalibrationStep.Sound, screen.Step);
        var taps = screen.Taps!;
        // Four taps more than Capacity, so the estimate is also tested once it is full.
        foreach (var at in Taps(taps, TapOffsetEstimator.Capacity + 4, Lateness, Noise, 19))
            f.TapAt(at, frame: 1.0 / fps);
        Assert.Equal(TapOffsetEstimator.Capacity, taps.CountedTaps);

        f.Press(Key.Return);

        output.WriteLine($"{fps} fps, output clock {(anchored ? "anchored" : "none")}, buffer {latencyFrames} frames: "
            + $"mean {taps.Mean * 1000:0.00} ms, median {taps.Median * 1000:0.00} ms, spread {taps.Deviation * 1000:0.00} ms, "
            + $"judgement offset set to {f.settings.Judgement.JudgementOffset.Value * 1000:0.0} ms");
        // The music offset starts at zero, so the whole measured lateness goes into the judgement
        // offset.
        Assert.InRange(f.settings.Judgement.JudgementOffset.Value, Lateness - 0.002, Lateness + 0.002);
        // The stored key is spelled "judgment_offset", unlike the property, and the lookup depends
        // on that spelling.
        Assert.Equal(f.settings.Judgement.JudgementOffset.Value, f.Stored("Judgement", "judgment_offset").GetSingle());
        Assert.Equal(0f, f.settings.Judgement.MusicOffset.Value);
        Assert.Equal(CalibrationStep.Visual, screen.Step);
    }

    [Fact]
    public void BothStepsSetTheOffsetsAndUndoRestoresWhatTheScreenOpenedWith()
    {
        using var f = new CalibrationFixture();
        // Both offsets start away from zero and are set before the screen opens, so that an undo
        // which merely cleared them would fail.
        f.settings.Judgement.MusicOffset.Set(0.005f);
        f.settings.Judgement.JudgementOffset.Set(-0.012f);
        var screen = f.OpenCalibration();
        foreach (var at in Taps(screen.Taps!, 30, Lateness, Noise, 3))
            f.TapAt(at, Key.D);
        f.Press(Key.Return);
        Assert.Equal(CalibrationStep.Visual, screen.Step);
        // The picture step: taps 40 ms after each note reaches the ring.
        var visual = screen.Taps!;
        // Taps is fetched again after the confirmation because the picture step has its own
        // estimate; mixing in the earlier 25 ms taps would pull the result below 38 ms.
        foreach (var at in Taps(visual, 30, 0.040, 0.004, 5))
            f.TapAt(at, Key.W);
        f.Press(Key.Return);

        Assert.Equal(CalibrationStep.Done, screen.Step);
        var music = f.settings.Judgement.MusicOffset.Value;
        var judged = f.settings.Judgement.JudgementOffset.Value;
        Assert.InRange(judged, 0.038, 0.042);
        // The music offset ends near 25 − 40 = −15 ms, so the sum still matches the lateness
        // measured against the sound.
        Assert.InRange(music + judged, Lateness - 0.002, Lateness + 0.002);
        Assert.Equal(music, f.Stored("Judgement", "music_offset").GetSingle());

        // Backspace undoes both steps at once, in memory and in the stored document, and returns
        // to the sound step.
        f.Press(Key.Backspace);
        Assert.Equal((0.005f, -0.012f), (f.settings.Judgement.MusicOffset.Value, f.settings.Judgement.JudgementOffset.Value));
        Assert.Equal((0.005f, -0.012f), (f.Stored("Judgement", "music_offset").GetSingle(), f.Stored("Judgement", "judgment_offset").GetSingle()));
        Assert.Equal(CalibrationStep.Sound, screen.Step);
    }

    [Fact]
    public void EscapeWhileTappingLeavesTheOffsetsUntouchedAndGoesBack()
    {
        using var f = new CalibrationFixture();
        var screen = f.OpenCalibration();
        // Enough taps are made for the estimate to be ready, so the offsets stay at zero because
        // of Escape and not for lack of data.
        foreach (var at in Taps(screen.Taps!, TapOffsetEstimator.MinimumTaps + 2, 0.060, Noise, 1))
            f.TapAt(at);
        Assert.True(screen.Taps!.Ready);
        f.Press(Key.Escape);
        f.Settle();
        Assert.False(screen.Visible);
        Assert.IsType<HomeScreen>(f.navigation.Top);
        Assert.Equal((0f, 0f), (f.settings.Judgement.MusicOffset.Value, f.settings.Judgement.JudgementOffset.Value));
    }

    [Fact]
    public void EnterDoesNothingBeforeEnoughTapsCount()
    {
        using var f = new CalibrationFixture();
        var screen = f.OpenCalibration();
        // One tap short of the minimum; the disabled button and the Return key must agree, since
        // either could confirm.
        foreach (var at in Taps(screen.Taps!, TapOffsetEstimator.MinimumTaps - 1, Lateness, Noise, 1))
            f.TapAt(at);
        Assert.False(screen.confirmButton!.Interactable);
        f.Press(Key.Return);
        Assert.Equal(CalibrationStep.Sound, screen.Step);
        Assert.Equal(0f, f.settings.Judgement.JudgementOffset.Value);
    }

    [Fact]
    public void AClickOnThePadIsATapAtItsEventTime()
    {
        using var f = new CalibrationFixture();
        var screen = f.OpenCalibration();
        var pad = screen.pad!.GameObject.GetComponent<RectTransform>()!;
        // The corners are in the pad's local space, so their midpoint has to be transformed to
        // pixels before it can serve as a pointer position.
        var (min, max) = pad.Rect;
        var centre = System.Numerics.Vector2.Transform((min + max) / 2, pad.LocalToPixels);
        var beat = screen.Taps!.BeatTime(2);
        // Stops on the last frame before the tap is due. The time still missing on the screen's
        // clock is then added to the engine's real time, because input events are stamped in the
        // latter.
        f.StepWhile(() => screen.ClockNow + CalibrationFixture.Frame <= beat + 0.030);
        var stamp = Rondo.Engine.Timing.Time.FrameRealTime + (beat + 0.030 - screen.ClockNow);
        f.Input.Down(1, centre, stamp).Up(1, centre, stamp + 0.05);
        f.Step();
        Assert.Equal(1, screen.Taps.Count);
        // Agreement to six decimals shows that the press stamp is used: the frame time would be
        // off by up to a frame, and the release by 50 ms.
        Assert.Equal(0.030, screen.Taps[0].Offset, 6);
    }

    [Fact]
    public void EachBeatIsHeardOnItsOwnMixerFrame()
    {
        using var f = new CalibrationFixture();
        // With the music silent, the ticks can be found by a plain amplitude threshold.
        f.settings.Mixer.MusicVolume.Set(0f);
        var rendered = new List<float>(44100 * 8);
        long firstFrame = -1;
        f.output.Listener = block =>
        {
            // Samples are interleaved in pairs, so a block holds Length / 2 frames. Subtracting
            // them from the mixer's time gives the frame number of the first recorded sample,
            // which becomes index 0 of the list.
            if (firstFrame < 0) firstFrame = (long)Math.Round(Music.Mixer.Time * 44100) - block.Length / 2;
            for (var i = 0; i < block.Length; i += 2) rendered.Add(block[i]);
        };
        var screen = f.OpenCalibration();
        var taps = screen.Taps!;
        // Running up to beat 6 ensures that the ticks of beats 1 to 5 have been rendered before
        // they are searched for.
        f.StepWhile(() => screen.ClockNow < taps.BeatTime(6));

        // Each beat's tick starts at the same distance from its mixer frame (the sample's own lead), never a block late.
        var leads = new List<long>();
        for (var beat = 1; beat <= 5; beat++)
        {
            // Converts the beat's time to an index into the recording. The search starts 200
            // frames earlier, about 4.5 ms, so a tick that came too soon would show up as a
            // negative lead.
            var frame = (long)Math.Round(taps.BeatTime(beat) * 44100) - firstFrame;
            var onset = frame - 200;
            while (Math.Abs(rendered[(int)onset]) < 1e-4f) onset++;
            leads.Add(onset - frame);
        }
        Assert.All(leads, lead => Assert.InRange(lead, 0, 64));
        // Equal leads matter more than small ones: a tick started at a block boundary would shift
        // from beat to beat.
        Assert.All(leads, lead => Assert.Equal(leads[0], lead));
    }

    [Fact]
    public void TheJudgementTabHasARowThatOpensTheCalibration()
    {
        using var f = new CalibrationFixture();
        // The tab index is looked up from the settings groups, so reordering them does not break
        // the test.
        var judgementTab = f.settings.Groups.ToList().IndexOf(f.settings.Judgement);
        SettingsScreen.SelectedGroupIndex = judgementTab;
        f.navigation.Push<SettingsScreen>(null);
        f.Settle();
        var settings = f.navigation.Created<SettingsScreen>()!;
        settings.SelectTab(judgementTab);
        f.Settle();
        var row = settings.listing!.CalibrationRow!;
        Assert.True(row.GameObject.ActiveSelf);
        // Just under the judgement offset's row.
        var offsetRow = SettingsScreenFixture.Row(settings.listing.VisibleItems, f.settings.Judgement.JudgementOffset);
        // Sibling order decides the position in the list, so the next index means directly below.
        Assert.Equal(offsetRow.Transform.SiblingIndex + 1, row.Transform.SiblingIndex);

        row.openButton!.Click();
        f.Settle();
        Assert.IsType<OffsetCalibrationScreen>(f.navigation.Top);

        f.Press(Key.Escape);
        f.Settle();
        settings.SelectTab(0);
        f.Settle();
        // The same row object is checked after the switch: leaving the tab deactivates it.
        Assert.False(row.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheFirstStartSuggestsTheCalibrationOnceAndRemembersIt()
    {
        string saved;
        using (var f = new CalibrationFixture(firstStart: true))
        {
            f.Settle();
            var prompt = Assert.IsType<CalibrationPrompt>(f.navigation.Top);
            // The flag is already stored while the popup is still open, so the suggestion counts
            // as made whatever the player answers.
            Assert.True(f.Stored("Judgement", "calibration_suggested").GetBoolean());
            prompt.calibrateButton!.Click();
            f.Settle();
            Assert.IsType<OffsetCalibrationScreen>(f.navigation.Top);
            f.Press(Key.Escape);
            f.Settle();
            Assert.IsType<HomeScreen>(f.navigation.Top);
            // Read inside the using block, because disposing the fixture deletes its folder.
            saved = File.ReadAllText(Path.Combine(f.folder, Core.Settings.Settings.FileName));
        }

        // firstStart stays true so that the fixture does not set the flag itself; only the saved
        // document can keep the popup away.
        using (var again = new CalibrationFixture(document: saved, firstStart: true))
        {
            again.Settle();
            Assert.IsType<HomeScreen>(again.navigation.Top);
            Assert.False(again.navigation.Created<HomeScreen>()!.calibrationSuggestion!.Suggested);
        }
    }

    [Fact]
    public void ADocumentFromBeforeTheSuggestionReadsAsNotSuggestedAndKeepsItsValues()
    {
        // The document has no calibration_suggested entry, which must read as false without
        // disturbing the offset beside it.
        using var f = new CalibrationFixture(document: """{ "Judgement": { "judgment_offset": 0.02 } }""", firstStart: true);
        f.Settle();
        Assert.Equal(0.02f, f.settings.Judgement.JudgementOffset.Value);
        Assert.IsType<CalibrationPrompt>(f.navigation.Top);
        // Escape (or Not now) dismisses it and leaves the offsets alone.
        f.Press(Key.Escape);
        f.Settle();
        Assert.IsType<HomeScreen>(f.navigation.Top);
        Assert.True(f.settings.Judgement.CalibrationSuggested.Value);
        Assert.Equal(0.02f, f.settings.Judgement.JudgementOffset.Value);
    }
}
