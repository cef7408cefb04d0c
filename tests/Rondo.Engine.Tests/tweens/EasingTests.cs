/*
 * Compares Easing.Evaluate with separately written formulas over a grid of eases and times, then
 * checks overshoot and clamping. Cases supplies the grid and Expected the reference values.
 */
using Rondo.Engine.Tweens;

namespace Rondo.Engine.Tests.Tweens;

public sealed class EasingTests
{
    // The textbook formulas, written independently of the implementation.
    private static double Expected(Ease ease, double t) => ease switch
    {
        Ease.Linear => t,
        Ease.InQuad => t * t,
        Ease.OutQuad => 1 - (1 - t) * (1 - t),
        Ease.OutCubic => 1 - Math.Pow(1 - t, 3),
        Ease.InQuart => Math.Pow(t, 4),
        Ease.OutQuart => 1 - Math.Pow(1 - t, 4),
        Ease.InOutQuart => t < 0.5 ? 8 * Math.Pow(t, 4) : 1 - Math.Pow(-2 * t + 2, 4) / 2,
        Ease.OutBack => 1 + 2.70158 * Math.Pow(t - 1, 3) + 1.70158 * Math.Pow(t - 1, 2),
        Ease.OutElastic => t == 0 ? 0 : t == 1 ? 1 : Math.Pow(2, -10 * t) * Math.Sin((t * 10 - 0.75) * (2 * Math.PI / 3)) + 1,
        _ => throw new ArgumentOutOfRangeException(nameof(ease)),
    };

    public static TheoryData<Ease, double> Cases()
    {
        var data = new TheoryData<Ease, double>();
        // An ease added here also needs an arm in Expected, which throws for any it does not know.
        Ease[] eases = [Ease.Linear, Ease.InQuad, Ease.OutQuad, Ease.OutCubic, Ease.InQuart, Ease.OutQuart, Ease.InOutQuart, Ease.OutBack, Ease.OutElastic];
        // The times include both ends and 0.5, where InOutQuart changes formula.
        foreach (var e in eases)
            foreach (var t in new[] { 0, 0.1, 0.25, 0.5, 0.6, 0.75, 0.9, 1 })
                data.Add(e, t);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryEaseFollowsItsFormula(Ease ease, double t)
    {
        Assert.Equal(Expected(ease, t), Easing.Evaluate(ease, (float)t), 5);
    }

    [Theory]
    [InlineData(Ease.OutBack, 0.6f)]
    [InlineData(Ease.OutElastic, 0.2f)]
    public void OvershootingEasesGoPastTheEnd(Ease ease, float t)
    {
        // By the formulas, OutBack at 0.6 is 1 - 0.1729 + 0.2723, about 1.099. OutElastic at 0.2
        // is 0.25 * sin(150°) + 1 = 1.125.
        Assert.True(Easing.Evaluate(ease, t) > 1f);
    }

    [Fact]
    public void InputsOutsideTheUnitIntervalAreClamped()
    {
        // Without clamping, InQuad would square -1 and give 1.
        Assert.Equal(0f, Easing.Evaluate(Ease.InQuad, -1f));
        Assert.Equal(1f, Easing.Evaluate(Ease.OutElastic, 3f));
    }
}
