using Rondo.Core.Settings;
using Rondo.Engine.Display;
using Rondo.Engine.Tests.Graphics;

namespace Rondo.Engine.Tests.Display;

/// <summary>The display's rates as SDL reports them, on whatever screen the tests run with (a virtual one on CI).</summary>
[Collection("GL")]
public sealed class SdlDisplayModesTests
{
    [GlFact]
    public void TheScreensRatesAreUsableDistinctAndHighestFirstAndTheListStartsAtTheHighest()
    {
        var rates = SdlDisplayModes.Instance.GetRefreshRates();

        var hertz = rates.Select(r => r.Numerator / (double)r.Denominator).ToList();
        Assert.All(hertz, h => Assert.True(h > 0, $"{h} Hz"));
        Assert.Equal(hertz.OrderByDescending(h => h), hertz);
        Assert.Equal(hertz.Distinct().Count(), hertz.Count);
        // A virtual X server reports one mode without a rate: the list then assumes 60 Hz, as before.
        var expectedFirst = hertz.Count == 0 ? 60 : (int)Math.Round(hertz[0], MidpointRounding.ToEven);
        var list = FrameRateChoices.For(SdlDisplayModes.Instance).Rates;
        Assert.Equal(expectedFirst, list[0]);
        Assert.Equal(FrameRateChoices.Unlimited, list[^1]);
    }

    [GlFact]
    public void AReadOnAnotherThreadWaitsForTheOwningThreadToServeIt()
    {
        var direct = SdlDisplayModes.Instance.GetRefreshRates();
        SdlDisplayModes.ReadOnThisThread();
        try
        {
            // The settings document loading on a worker while the window opens.
            var worker = Task.Factory.StartNew(static () => SdlDisplayModes.Instance.GetRefreshRates(), CancellationToken.None,
                TaskCreationOptions.LongRunning, TaskScheduler.Default);
            Assert.False(worker.Wait(300), "the worker read SDL itself instead of waiting for the owning thread");
            while (!worker.Wait(1))
                SdlDisplayModes.ServeWaitingReads();
            Assert.Equal(direct, worker.Result);
            // The owning thread reads for itself, and serving with nobody waiting does nothing.
            Assert.Equal(direct, SdlDisplayModes.Instance.GetRefreshRates());
            SdlDisplayModes.ServeWaitingReads();
        }
        finally
        {
            SdlDisplayModes.ReadOnAnyThread();
        }
    }
}
