using Rondo.Game.Gameplay.Slides;

namespace Rondo.Game.Tests.Gameplay.Slides;

public class SlideFadesTests
{
    [Theory]
    [InlineData(9.0, 0.5f, false, 0f)] // before the fade-in
    [InlineData(9.75, 0.5f, false, 0.4f)] // half way in: 0.8 · 0.5
    [InlineData(9.75, 0.5f, true, 0.4f)]
    [InlineData(10.0, 0.5f, false, 1f)] // from the star note's time on
    [InlineData(10.0, 0.5f, true, 0.8f)] // fan arrows stay dimmed
    [InlineData(9.99, 0f, false, 0f)] // no fade-in: hidden until then
    public void ArrowsFadeInUpToTheStarNote(double time, float fadeIn, bool fan, float expected)
    {
        Assert.Equal(expected, SlideFades.GetArrowOpacity(time, 10f, fadeIn, fan), 1e-6f);
    }

    [Theory]
    [InlineData(10.0, 0.5f, false, 0f)] // at the star note
    [InlineData(10.25, 0.5f, false, 0.5f)]
    [InlineData(10.5, 0.5f, false, 1f)] // moving
    [InlineData(10.25, 0.5f, true, 1f)]
    public void TheStarGrowsInDuringTheDelay(double time, float delay, bool noIntro, float expected)
    {
        Assert.Equal(expected, SlideFades.GetStarIntro(time, 10f + delay, delay, noIntro), 1e-6f);
    }

    [Theory]
    [InlineData(0.2f, 0.2f, 1f)]
    [InlineData(0.1f, 0.2f, 0.25f)]
    [InlineData(0f, 0.2f, 0f)]
    public void ClearedArrowsShrinkSideways(float timer, float fadeOut, float expected)
    {
        Assert.Equal(expected, SlideFades.GetExitScale(timer, fadeOut), 1e-6f);
    }
}
