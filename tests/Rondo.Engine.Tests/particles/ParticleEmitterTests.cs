/*
 * Drives ParticleEmitter by hand, without a world or any drawing. Play or Emit starts particles,
 * Simulate moves time on by a given step, and the tests then read the live count, the playing
 * state and the particles themselves. Run repeats Simulate over a span of time. The second class
 * covers what the settings alone determine, such as MaxAliveFromPlay and PlayLength, and what a
 * change of Capacity does.
 */
using System.Numerics;
using Rondo.Engine.Graphics;
using Rondo.Engine.Particles;

namespace Rondo.Engine.Tests.Particles;

public class ParticleEmitterTests
{
    private static void Run(ParticleEmitter e, float seconds, float step = 1 / 60f)
    {
        // The small margin keeps rounding in the summed time from adding an extra step. A step
        // that does not divide the span overshoots it: 1 second in steps of 0.3 takes four.
        for (var t = 0f; t < seconds - 1e-5f; t += step) e.Simulate(step, Matrix4x4.Identity);
    }

    [Fact]
    public void ABurstLivesOutItsLifetimeAndThenReportsStoppedOnce()
    {
        var e = new ParticleEmitter(64) { Duration = 0.1f, StartLifetime = 0.5f };
        e.Bursts.Add(new ParticleBurst(0, 20));
        var stops = 0;
        e.Stopped += _ => stops++;
        e.Play();
        // Emission ends at 0.1 s but the particles live for 0.5 s, so at 0.25 s the emitter still
        // counts as playing.
        Run(e, 0.25f);
        Assert.Equal(20, e.AliveCount);
        Assert.True(e.IsPlaying);
        Run(e, 0.5f);
        Assert.Equal(0, e.AliveCount);
        Assert.False(e.IsPlaying);
        // Simulating on after the end shows that Stopped is not raised again.
        Run(e, 0.5f);
        Assert.Equal(1, stops);
    }

    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(1 / 7f)]
    [InlineData(0.5f)]
    public void RateEmissionDoesNotDependOnTheStep(float step)
    {
        var e = new ParticleEmitter(1000) { Duration = 1f, RateOverTime = 90, StartLifetime = 10 };
        e.Play();
        Run(e, 1f, step);
        // 90 per second for one second gives 90, and the long lifetime means none die. One fewer
        // is accepted for rounding at the end of the cycle.
        Assert.InRange(e.AliveCount, 89, 90);
    }

    [Fact]
    public void ALoopingEmitterRepeatsItsBurstsEachCycleEvenWithinOneLongStep()
    {
        var e = new ParticleEmitter(100) { Duration = 0.2f, Looping = true, StartLifetime = 10 };
        e.Bursts.Add(new ParticleBurst(0.1f, 3));
        e.Play();
        e.Simulate(1.0f, Matrix4x4.Identity); // five cycles
        // The burst falls at 0.1, 0.3, 0.5, 0.7 and 0.9 s, so 5 times 3 particles are born in the
        // one step.
        Assert.Equal(15, e.AliveCount);
        Assert.True(e.IsEmitting);
    }

    [Fact]
    public void ThePoolCapsTheParticleCount()
    {
        var e = new ParticleEmitter(8) { StartLifetime = 10 };
        e.Emit(20, Matrix4x4.Identity);
        Assert.Equal(8, e.AliveCount);
    }

    [Fact]
    public void ColourAndSizeFollowTheCurvesOverLife()
    {
        var e = new ParticleEmitter(4)
        {
            StartLifetime = 1, StartSpeed = 0, StartSize = 2, StartColor = new Color(1, 0, 0),
            ColorOverLifetime = ColorGradient.FadeOut(), SizeOverLifetime = FloatCurve.Linear(1, 0),
        };
        e.Emit(1, Matrix4x4.CreateTranslation(5, 6, 0));
        e.Simulate(0.25f, Matrix4x4.Identity);
        var p = e.Particles[0];
        Assert.Equal(new Vector2(5, 6), p.Position);        // born at the emitter, world space
        // A quarter of the life has passed, so both curves stand at 0.75: size 2 becomes 1.5, and
        // alpha 1 becomes 0.75.
        Assert.Equal(1.5f, p.Size, 4);
        Assert.Equal(new Color(1, 0, 0, 0.75f), p.Color);
    }

    [Fact]
    public void GravityAndSpeedMoveParticles()
    {
        var e = new ParticleEmitter(1) { StartLifetime = 10, StartSpeed = 2, EmitAngle = 0, Spread = 0, Gravity = new Vector2(0, -10) };
        e.Emit(1, Matrix4x4.Identity);
        // The fine step keeps the integration error below the compared decimals: after 1 s, x is 2
        // * 1 = 2 and y is -10 / 2 = -5.
        Run(e, 1f, 0.001f);
        var p = e.Particles[0];
        Assert.Equal(2f, p.Position.X, 2);
        Assert.Equal(-5f, p.Position.Y, 1);
    }

    [Fact]
    public void SimulatingAllocatesNothing()
    {
        var e = new ParticleEmitter(256) { Duration = 1, Looping = true, RateOverTime = 200, StartLifetime = 0.5f,
            ColorOverLifetime = ColorGradient.FadeOut(), SizeOverLifetime = FloatCurve.Linear(1, 0) };
        e.Bursts.Add(new ParticleBurst(0.5f, 30));
        e.Stopped += _ => { };
        e.Play();
        // A full cycle runs before measuring, so that anything allocated on first use is left out.
        // The counter is per thread, so tests on other threads do not disturb it.
        Run(e, 1f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(e, 2f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

public class ParticleEmitterSizingTests
{
    [Theory]
    // Bursts only: their counts, capped by the pool.
    [InlineData(128, false, 0f, new[] { 12, 1 }, 13)]
    [InlineData(8, false, 0f, new[] { 12, 1 }, 8)]
    // Looping or emitting by rate: no bound but the pool.
    [InlineData(64, true, 0f, new[] { 3 }, 64)]
    [InlineData(64, false, 10f, new int[0], 64)]
    public void TheMostAliveFromOnePlayIsWhatItsEmissionCanBear(int capacity, bool looping, float rate, int[] bursts, int expected)
    {
        var e = new ParticleEmitter(capacity) { Looping = looping, RateOverTime = rate };
        foreach (var count in bursts) e.Bursts.Add(new ParticleBurst(0, count));
        // Nothing is played here; the bound comes from the settings. Bursts of 12 and 1 give 13 in
        // a pool of 128, but 8 in a pool of 8.
        Assert.Equal(expected, e.MaxAliveFromPlay);
    }

    [Fact]
    public void APlayLastsItsCycleAndItsLongestLife()
    {
        var e = new ParticleEmitter(32) { Duration = 0.05f, StartLifetime = new MinMax(0.2f, 0.45f) };
        e.Bursts.Add(new ParticleBurst(0.05f, 10));
        // The cycle of 0.05 plus the upper end of the lifetime range, 0.45, gives 0.5.
        Assert.Equal(0.5f, e.PlayLength, 5);
        e.Play();
        var elapsed = 0f;
        // The 5 second limit ends the loop even if the emitter never stops.
        while (e.IsPlaying && elapsed < 5f)
        {
            e.Simulate(1 / 240f, Matrix4x4.Identity);
            elapsed += 1 / 240f;
        }
        // No particle can die before the shortest life of 0.2 s. The extra step is allowed because
        // the end is noticed only after a whole step.
        Assert.InRange(elapsed, 0.2f, e.PlayLength + 1 / 240f);
        e.Looping = true;
        Assert.Equal(float.PositiveInfinity, e.PlayLength);
    }

    [Fact]
    public void ANewCapacityMakesANewEmptyPool()
    {
        var e = new ParticleEmitter(4) { StartLifetime = 10 };
        e.Emit(4, Matrix4x4.Identity);
        // Setting the capacity discards the four live particles, so the next Emit fills all 12
        // places.
        e.Capacity = 12;
        Assert.Equal(0, e.AliveCount);
        e.Emit(20, Matrix4x4.Identity);
        Assert.Equal(12, e.AliveCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => e.Capacity = 0);
    }
}
