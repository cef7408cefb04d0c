/*
 * Steady play must not allocate managed memory on the main thread, because garbage collections
 * would cause stutter. Each test starts an automatic play, steps past a warm-up in which pools and
 * caches may still grow, and hands the rest to MeasureTo, which steps frame by frame and compares
 * the thread's allocation counter around each one. The cases cover an ordinary dense play, a
 * restart, a practice seek, a burst of effects and the real charts at two speeds.
 */
using Rondo.Core.Settings;
using Rondo.Engine.Diagnostics;
using Rondo.Game.Gameplay.Effects;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Gameplay.UI.Pause;
using Rondo.Game.Gameplay.UI.Ring;

namespace Rondo.Game.Tests.Gameplay.Scene;

public sealed class FrameAllocationTests
{
    /// <summary>
    /// Rendering is switched on so that allocations made while drawing count too, not only those of
    /// the game logic.
    /// </summary>
    private static PlayHarness StartDense(AchievementType ring = AchievementType.Forward) =>
        PlayHarness.StartFolder(TestPaths.FixtureChart("dense-notes"), 1, s =>
        {
            s.Mods.Auto.Enabled = true;
            s.Metrics.AchievementType.Set(ring);
        }, render: true);

    [Theory]
    [InlineData(AchievementType.Forward)]
    [InlineData(AchievementType.MaxReverse)]
    [InlineData(AchievementType.Combo)]
    public void ADensePlayWithTheRingNumberAllocatesNothingPerFrameAfterItsFirstSecond(AchievementType ring)
    {
        using var play = StartDense(ring);
        Assert.True(RingUIManager.Instance!.DisplayVisible);
        var firstNote = Persistent.GameSequence!.chart!.noteFrames[0].time;
        // The lead-in and the first second of notes: the pools fill and everything is used once.
        play.StepTo(firstNote + 1.0);
        // Measuring stops 0.1 s before the finish, so the work of ending the play is not charged
        // to a frame.
        MeasureTo(play, GameManager.Instance!.FinishTiming - 0.1, minimumFrames: 2000);
        // Over a thousand judged notes show that the measured stretch was really dense.
        Assert.True(play.Tallies.Count > 1000);
    }

    [Fact]
    public void AfterARestartThePlayAllocatesNothingPerFrame()
    {
        using var play = StartDense();
        var firstNote = Persistent.GameSequence!.chart!.noteFrames[0].time;
        play.StepTo(firstNote + 3.0);
        var before = GameManager.Instance;
        UIManager.Instance!.pauseOverlay!.Restart();
        play.Step();
        play.Step();
        // A different GameManager and a negative clock prove that the restart rebuilt the play and
        // put it back into its lead-in; without this the measurement could run on the old one.
        Assert.NotSame(before, GameManager.Instance);
        Assert.True(PlayHarness.Time < 0);
        play.StepTo(firstNote + 1.0);
        MeasureTo(play, firstNote + 12, minimumFrames: 500);
    }

    [Fact]
    public void AfterAPracticeSeekThePlayAllocatesNothingPerFrame()
    {
        using var play = StartDense();
        var firstNote = Persistent.GameSequence!.chart!.noteFrames[0].time;
        play.StepTo(firstNote + 6.0);
        GameManager.Instance!.Pause();
        UIManager.Instance!.pauseOverlay!.EnterPractice();
        play.Step();
        play.Step();
        var practice = PracticeOverlay.Instance!;
        var start = firstNote + 2.0f;
        // The practice range is 14 s long. Measuring from 1 s to 13 s after its start stays clear
        // of the seek and of the range's end.
        practice.audioPositionSlider!.SetValues(start, start + 14);
        practice.Restart();
        // The first second after the seek re-fills what the seek emptied.
        play.StepTo(start + 1.0);
        MeasureTo(play, start + 13, minimumFrames: 500);
        Assert.False(GameManager.Paused);
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(1.5f)]
    public void ADenseRunOfEffectsTakesEveryOneFromThePoolsFilledBeforePlay(float speed)
    {
        // Two seconds of all eight buttons every sixteenth at 240 BPM, breaks and touches among them: far more effects
        // at once than the pools' minimum.
        var run = string.Concat(Enumerable.Repeat("1/2b/3/4/5/6/7/8,B1/B5b,", 16));
        // One repeat has eight button notes, two touches and two commas. At 240 BPM a sixteenth
        // lasts 0.0625 s, so a repeat takes 0.125 s and sixteen of them fill 2 s with 160 notes.
        using var play = PlayHarness.Start("(240){4},,,," + "{16}" + run + "{4},,,,E", s =>
        {
            s.Mods.Auto.Enabled = true;
            s.Mods.Speed.Enabled = true;
            s.Mods.Speed.Value.Set(speed);
        });
        var vfx = Vfx.Instance!;
        // Demand has to exceed the minimum; otherwise pools of the minimum size would pass without
        // having been sized for this chart.
        Assert.True(vfx.Demand.Taps > Vfx.MinimumEffects.Taps && vfx.Demand.Breaks > Vfx.MinimumEffects.Breaks);
        // CountAll includes effects in use and idle ones, so equal totals before and after the run
        // mean that no pool had to create another.
        var made = (vfx.TapParticles.CountAll, vfx.BreakParticles.CountAll, vfx.TouchParticles.CountAll);
        Assert.True(made.Item1 >= vfx.Demand.Taps && made.Item2 >= vfx.Demand.Breaks && made.Item3 >= vfx.Demand.Touches);
        var firstNote = Persistent.GameSequence!.chart!.noteFrames[0].time;
        // This stops before the first note, unlike the other tests: the very first effects must
        // already come from the filled pools.
        play.StepTo(firstNote - 0.5);
        MeasureTo(play, GameManager.Instance!.FinishTiming - 0.1, minimumFrames: 100);
        Assert.Equal(made, (vfx.TapParticles.CountAll, vfx.BreakParticles.CountAll, vfx.TouchParticles.CountAll));
        Assert.Equal(16 * 10, play.Tallies.Count);
    }

    /// <summary>Every chart of the real charts that reads, at note speeds 1.0 and 1.5.</summary>
    public static TheoryData<string, int, float> RealChartsAtSpeeds()
    {
        var data = new TheoryData<string, int, float>();
        foreach (var row in RealChartAutoPlayTests.Charts())
        {
            var (level, difficulty) = ((string)row[0], (int)row[1]);
            data.Add(level, difficulty, 1.0f);
            data.Add(level, difficulty, 1.5f);
        }
        return data;
    }

    [RealChartsTheory]
    [MemberData(nameof(RealChartsAtSpeeds))]
    public void AnAutoPlayOfARealChartAllocatesNothingPerFrameAfterItsFirstSecond(string level, int difficulty, float speed)
    {
        using var play = PlayHarness.StartFolder(Path.Combine(TestPaths.RealChartsFolder, level), difficulty, s =>
        {
            s.Mods.Auto.Enabled = true;
            s.Mods.Speed.Enabled = true;
            s.Mods.Speed.Value.Set(speed);
        }, render: true);
        // This confirms that the setting took the speed as given, or the 1.5 rows might silently
        // repeat another speed.
        Assert.Equal(speed, play.Settings.Mods.Speed.ValueOrDefault);
        var chart = Persistent.GameSequence!.chart!;
        var firstNote = chart.noteFrames[0].time;
        play.StepTo(firstNote + 1.0);
        MeasureTo(play, GameManager.Instance!.FinishTiming - 0.1, minimumFrames: 1000);
        // Slides are not in the harness's tallies, so they are left out of the expected count.
        var notes = chart.noteFrames.Sum(f => f.notes.Count(n => n.category != Rondo.Core.Chart.NoteCategory.Slide));
        Assert.Equal(notes, play.Tallies.Count);
    }

    /// <summary>
    /// Steps to <paramref name="until"/> and fails on any frame that allocated on the main thread, naming the first
    /// such frame's phases and the components and renderers that allocated in it.
    /// </summary>
    private static void MeasureTo(PlayHarness play, double until, int minimumFrames)
    {
        var allocating = new List<(double Time, long Bytes)>();
        string? first = null;
        var total = 0L;
        var frames = 0;
        var probe = new AllocationProbe();
        AllocationProbe.Current = probe;
        try
        {
            // Leaving the gameplay scene also ends the loop, so a play that stops early cannot
            // hang the test; the minimum frame count below then reports it.
            while (MusicManager.Time < until && play.ActiveScene == Persistent.GameplaySceneName)
            {
                // The mixer runs on its own thread in the game: render it first, count only the frame.
                var speed = play.Settings.Mods.Speed.ValueOrDefault;
                // The mixer gets a frame's time divided by the speed, so the music moves on by one
                // frame at any speed. For a frame of 1/60 s that is 735 sample frames at speed 1
                // and 490 at 1.5.
                play.Output.Advance((long)Math.Round(PlayHarness.Frame / speed * 44100));
                probe.Reset();
                var before = GC.GetAllocatedBytesForCurrentThread();
                play.Host.Step((float)PlayHarness.Frame);
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
                if (bytes <= 0)
                    continue;
                // The bookkeeping allocates as well, but after the second counter reading, so it
                // is not charged to the frame.
                total += bytes;
                allocating.Add((MusicManager.Time, bytes));
                // The description is taken at once because the next pass resets the probe.
                first ??= $"frame {play.Host.Frame} at {MusicManager.Time:0.000} s allocated {bytes} bytes: {probe.Describe()}";
            }
        }
        finally
        {
            // The probe is static state; clearing it even after an exception keeps it out of later
            // tests.
            AllocationProbe.Current = null;
        }

        // Without a lower bound, a loop that never ran would pass with no allocations found.
        Assert.True(frames >= minimumFrames, $"only {frames} frames were measured");
        Assert.True(allocating.Count == 0, $"{allocating.Count} of {frames} frames allocated {total} bytes; the first: {first}\nall (time:bytes): "
            + string.Join(", ", allocating.Take(40).Select(a => $"{a.Time:0.000}:{a.Bytes}")));
    }
}
