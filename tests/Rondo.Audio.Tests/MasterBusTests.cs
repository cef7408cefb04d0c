/*
 * Tests the limiter on the master bus, both through the offline engine and by calling Limiter
 * directly. The engine tests render the bundled track, alone and with hit sounds, and compare the
 * output sample by sample with the decoded track or with the sum of separate renders. The direct
 * tests feed made-up stereo blocks to one Limiter, whose gain carries over from block to block,
 * and check the ceiling, the fall before a peak and the return to a gain of 1. Samples are
 * interleaved, so frame i sits at 2i and 2i + 1.
 */
using Rondo.Audio.Mixing;
using Rondo.Audio.Tests.Support;
using Rondo.Tests.Support;

namespace Rondo.Audio.Tests;

/// <summary>The master bus never goes past full scale, and leaves alone whatever stays under it.</summary>
public class MasterBusTests
{
    private const int Rate = 44100;
    private const int Block = 512;

    private static readonly string[] Hits =
    [
        OneShot.Gameplay.Effects.TapPath, OneShot.Gameplay.Effects.BreakPath, OneShot.Gameplay.Effects.ExPath,
        OneShot.Gameplay.Effects.TouchPath, OneShot.Gameplay.Effects.SlidePath, OneShot.Gameplay.Effects.GuidePath,
    ];

    [Fact]
    public void TheMusicAlonePassesBitForBit()
    {
        byte[] encoded = BundledTrack();
        var music = Decode.All(encoded);
        // At any other rate the track would be resampled, and a comparison bit for bit would mean
        // nothing.
        Assert.Equal(Rate, music.SampleRate);
        var offline = new Offline();
        offline.Stream(encoded).Play();

        var output = offline.Render(music.Frames, Block);

        Assert.True(output.AsSpan().SequenceEqual(music.Samples), "the track comes out exactly as decoded");
    }

    [Fact]
    public void APlayWithHitSoundsStaysWithinFullScaleAndTheMusicIsUntouchedWhereTheSumIs()
    {
        // The bundled track with the judgement sounds at full volume on every eighth note at 150 BPM from 4 s to 12 s.
        byte[] encoded = BundledTrack();
        const int frames = 16 * Rate;
        // An eighth note at 150 BPM lasts 60 / 150 / 2 = 0.2 s, which is 8820 frames.
        const int hitsFrom = 4 * Rate, hitsTo = 12 * Rate, every = Rate / 5;
        var played = Play(encoded, withMusic: true, withHits: true, frames, hitsFrom, hitsTo, every);
        var music = Play(encoded, withMusic: true, withHits: false, frames, hitsFrom, hitsTo, every);
        var hits = Play(encoded, withMusic: false, withHits: true, frames, hitsFrom, hitsTo, every);

        // The two positions are frames, hence i / 2, while the count is of single samples; -1
        // means none found yet.
        int over = 0, firstOver = -1, lastOver = -1;
        for (int i = 0; i < played.Length; i++)
        {
            // Rendered one after the other on the same bus, the plain sum is music + hits exactly.
            if (Math.Abs(music[i] + hits[i]) > 1f)
            {
                over++;
                firstOver = firstOver < 0 ? i / 2 : firstOver;
                lastOver = i / 2;
            }
        }

        // Without enough over-full samples the limiter would have had nothing to do, and the range
        // check below would pass trivially.
        Assert.True(over > 100, $"the plain sum goes past full scale ({over} samples), or this shows nothing");
        Assert.All(played, s => Assert.InRange(s, -1f, 1f));

        // Before the first over-full frame (less the look-ahead) and once the gain has recovered, the output is the plain sum.
        int untouchedUntil = Math.Max(0, firstOver - Block) * 2;
        // One second is allowed for the gain to recover after the last over-full frame; the factor
        // 2 turns frames into sample indices.
        int untouchedFrom = (lastOver + Rate) * 2;
        for (int i = 0; i < played.Length; i++)
        {
            if (i < untouchedUntil || i >= untouchedFrom)
            {
                Assert.Equal(music[i] + hits[i], played[i]);
            }
        }

        // Guards against empty stretches: at least 3 s before the hits and the last second of the
        // render must have been compared.
        Assert.True(untouchedUntil >= 3 * Rate * 2 && untouchedFrom <= (frames - Rate) * 2, "the untouched stretches are tested");
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.999f)]
    [InlineData(1f)]
    public void ABlockUnderFullScaleIsLeftBitForBit(float peak)
    {
        var limiter = new Limiter(Block);
        var block = Sine(peak, 0);
        var before = block.ToArray();

        limiter.Process(block, Block);

        Assert.Equal(before, block);
        Assert.Equal(1f, limiter.CurrentGain);
    }

    [Theory]
    [InlineData(1.0001f)]
    [InlineData(1.6f)]
    [InlineData(1000f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void LoudBlocksComeOutUnderTheCeilingAndTheGainRecovers(float peak)
    {
        var limiter = new Limiter(Block);
        for (int n = 0; n < 8; n++)
        {
            // Each block starts at the phase where the last one ended, so the tone runs on without
            // a click at the joins.
            var loud = Sine(peak, n * Block);
            limiter.Process(loud, Block);
            Assert.All(loud, s => Assert.InRange(s, -1f, 1f));
            // Peaks well above full scale must stay under the limiter's own ceiling. The 1.0001
            // case is held only to full scale, and so is NaN, for which this comparison is false.
            if (peak >= 1.5f)
            {
                Assert.InRange(loud.Max(Math.Abs), 0f, Limiter.Ceiling + 1e-6f);
            }

        }

        // A second of quiet afterwards brings the gain back to exactly 1, and the bus leaves the sound alone again.
        for (int n = 0; n < Rate / Block; n++)
        {
            limiter.Process(Sine(0.5f, n * Block), Block);
        }

        Assert.Equal(1f, limiter.CurrentGain);
        var quiet = Sine(0.5f, 0);
        var expected = quiet.ToArray();
        limiter.Process(quiet, Block);
        Assert.Equal(expected, quiet);
    }

    [Fact]
    public void TheGainFallsTowardsAPeakInsteadOfJumping()
    {
        // Quiet, then a tone at twice full scale from the middle of the block: the gain is already falling before it.
        var limiter = new Limiter(Block);
        var block = new float[Block * 2];
        for (int i = 0; i < Block; i++)
        {
            block[2 * i] = block[2 * i + 1] = i < Block / 2 ? 0.5f : 2f;
        }

        limiter.Process(block, Block);

        Assert.Equal(0.5f, block[0]);
        // Index Block is the left sample of frame 256, the first loud one: by then the gain must
        // have come down to Ceiling / 2.
        Assert.Equal(2f * Limiter.Ceiling / 2f, block[Block], 6);
        float previousGain = 1f;
        for (int i = 0; i < Block / 2; i++)
        {
            // The input here is a constant 0.5, so dividing the output by it gives the gain
            // applied to that frame.
            float gain = block[2 * i] / 0.5f;
            Assert.True(gain <= previousGain + 1e-6f && previousGain - gain < 0.01f, $"frame {i}: the gain steps from {previousGain} to {gain}");
            previousGain = gain;
        }

        // Block - 2 is the left sample of frame 255, the last quiet one.
        Assert.True(block[Block - 2] < 0.5f, "the gain fell before the loud part");
    }

    /// <summary>
    /// Renders one mix from a fresh engine, so that runs differing only in their flags can be
    /// compared sample by sample. The result is interleaved stereo.
    /// </summary>
    private static float[] Play(byte[] track, bool withMusic, bool withHits, int frames, int hitsFrom, int hitsTo, int every)
    {
        var offline = new Offline();
        if (withMusic)
        {
            offline.Stream(track).Play();
        }

        var samples = Hits.Select(p => offline.Sample(AudioResources.Load(p) ?? throw new FileNotFoundException(p))).ToArray();
        var output = new float[frames * 2];
        int next = 0;
        for (int done = 0; done < frames; done += Block)
        {
            // Hits start only at block boundaries, at the first one on or after their time: the
            // hit due at frame 176400 sounds from 176640. One hit per block is enough, as they lie
            // 8820 frames apart.
            if (withHits && done >= hitsFrom && done < hitsTo && done >= hitsFrom + next * every)
            {
                // Two neighbouring sounds start together to make the sum loud; the index wraps, so
                // the sixth hit plays the last sound and the first.
                samples[next % samples.Length].Play(1f);
                samples[(next + 1) % samples.Length].Play(1f);
                next++;
            }

            // The last block may be short: 16 s leave 64 frames after 1378 full blocks.
            offline.Engine.Render(output.AsSpan(done * 2, Math.Min(Block, frames - done) * 2));
        }

        return output;
    }

    /// <summary>
    /// Makes one stereo block of a 1 kHz tone, with start given in frames. An infinite peak gives
    /// infinite samples, and NaN where the sine is 0, as at frame 0.
    /// </summary>
    private static float[] Sine(float peak, int start)
    {
        var block = new float[Block * 2];
        for (int i = 0; i < Block; i++)
        {
            float s = peak * MathF.Sin(2 * MathF.PI * 1000 * (start + i) / Rate);
            // A NaN peak would make the whole block NaN, so the left channel keeps it only on each
            // seventh frame and holds 0.5 elsewhere.
            block[2 * i] = float.IsNaN(peak) && i % 7 != 0 ? 0.5f : s;
            block[2 * i + 1] = float.IsFinite(peak) ? -s : s;
        }

        return block;
    }

    private static byte[] BundledTrack() =>
        File.ReadAllBytes(Path.Combine(TestPaths.RepositoryRoot, "assets", "levels", "first-steps", "track.ogg"));
}
