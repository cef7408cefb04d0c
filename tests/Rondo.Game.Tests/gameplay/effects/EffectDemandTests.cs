using Rondo.Core.Chart;
using Rondo.Game.Gameplay.Effects;

namespace Rondo.Game.Tests.Gameplay.Effects;

public class EffectDemandTests
{
    private static readonly EffectLengths Lengths = new(Tap: 0.5, Touch: 0.5, Break: 0.6, Firework: 1.2);

    private static SimaiChart Chart(string text) => SimaiConvert.Deserialize(System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Two effects of a pool count together when they can play at the same moment: judged anywhere within the widest
    /// window of their times (0.3 s early or late), each plays for its length times the speed.
    /// </summary>
    [Theory]
    // Eight taps 0.25 s apart: any 1.1 s (0.6 s of judging spread and 0.5 s of effect) holds five of them.
    [InlineData("(240){4}1,2,3,4,5,6,7,8,E", 1.0, 5, 0, 0, 0)]
    // At speed 2 an effect plays over 1 s of the chart: 1.6 s holds seven.
    [InlineData("(240){4}1,2,3,4,5,6,7,8,E", 2.0, 7, 0, 0, 0)]
    // Taps 2 s apart never overlap.
    [InlineData("(30){4}1,2,3,E", 1.0, 1, 0, 0, 0)]
    // A hold bursts at its end: the hold at 0 s ending at 2 s meets the tap at 2 s.
    [InlineData("(60){4}1h[2:1],,2,E", 1.0, 2, 0, 0, 0)]
    // Touches have their own pool; a touch hold ends with the tap burst, and fireworks only come from touch notes.
    [InlineData("(240){4}B1,B2f,Ch[4:1],E", 1.0, 1, 2, 0, 1)]
    // Breaks of every kind share the break pool.
    [InlineData("(240){4}1b,B3b,5b,E", 1.0, 0, 0, 3, 0)]
    public void ThePeakCountsWhatCanPlayAtOnce(string chart, double speed, int taps, int touches, int breaks, int fireworks)
    {
        var demand = EffectDemand.Measure(Chart(chart), speed, 0, Lengths);
        Assert.Equal(new EffectDemand(taps, touches, breaks, fireworks), demand);
    }

    [Fact]
    public void AJudgementOffsetWidensTheSpread()
    {
        // Taps 1.2 s apart: 1.1 s apart is needed without an offset, 0.1 s of offset each way brings them together.
        var chart = Chart("(50){4}1,2,E");
        Assert.Equal(1, EffectDemand.Measure(chart, 1, 0, Lengths).Taps);
        Assert.Equal(2, EffectDemand.Measure(chart, 1, -0.1, Lengths).Taps);
    }
}
