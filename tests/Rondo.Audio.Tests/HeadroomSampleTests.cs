/*
 * Checks HeadroomSamples.Quantise in its two forms, one float at a time and a whole span. Fixed
 * cases pin the rounding, the saturation at both ends and NaN. A random sweep then requires both
 * forms to agree and the stored step, scaled back, to lie within half a step of the input.
 */
using Rondo.Audio.Mixing;

namespace Rondo.Audio.Tests;

/// <summary>The lossy codecs' floats held as 16-bit steps of 2⁻¹⁴: to the nearest step, up to ±2, silence for what is not a number.</summary>
public class HeadroomSampleTests
{
    /// <summary>
    /// The range is lopsided: -2 is held exactly as -32768, while the top step 32767 reads back as
    /// about 1.99994. For example, 1.99 × 16384 = 32604.16, held as 32604.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 16384)]
    [InlineData(-1f, -16384)]
    [InlineData(1.5f, 24576)]
    [InlineData(-1.25f, -20480)]
    [InlineData(1.99f, 32604)]
    [InlineData(1.99994f, 32767)]
    [InlineData(2f, 32767)]
    [InlineData(3.7f, 32767)]
    [InlineData(-2f, -32768)]
    [InlineData(-5f, -32768)]
    [InlineData(float.PositiveInfinity, 32767)]
    [InlineData(float.NegativeInfinity, -32768)]
    [InlineData(float.NaN, 0)]
    [InlineData(0.4f / 16384, 0)]
    [InlineData(0.6f / 16384, 1)]
    [InlineData(-0.6f / 16384, -1)]
    [InlineData(1e-30f, 0)]
    public void ASampleIsHeldAsItsNearestStep(float sample, short step)
    {
        Assert.Equal(step, HeadroomSamples.Quantise(sample));
        // The vector path gives the same, wherever the sample falls in a run.
        foreach (int length in new[] { 1, 16, 37 })
        {
            // A length of 37 is no multiple of 4, 8 or 16, so a vector loop leaves a remainder to
            // handle.
            var source = new float[length];
            Array.Fill(source, sample);
            var target = new short[length];
            HeadroomSamples.Quantise(source, target);
            Assert.All(target, held => Assert.Equal(step, held));
        }
    }

    [Fact]
    public void EveryValueUpToTwoReadsBackWithinHalfAStep()
    {
        var random = new Random(18);
        // An odd length, so the span again ends in a partial vector.
        var source = new float[100_003];
        for (int i = 0; i < source.Length; i++)
        {
            source[i] = (float)(random.NextDouble() * 4 - 2);
        }

        var target = new short[source.Length];
        HeadroomSamples.Quantise(source, target);
        for (int i = 0; i < source.Length; i++)
        {
            Assert.Equal(HeadroomSamples.Quantise(source[i]), target[i]);
            float back = target[i] * PcmBuffer.Int16HeadroomScale;
            // Inputs between Max and 2 saturate, so the error is measured from the clamped value.
            float limit = Math.Clamp(source[i], -2f, HeadroomSamples.Max);
            Assert.True(Math.Abs(back - limit) <= HeadroomSamples.Step / 2, $"{source[i]} read back as {back}");
        }
    }
}
