/*
 * Checks that clear animation art is made on request and reaches only the animation that plays.
 * The first test runs a whole play and follows the ring's animations; the second drives
 * ClearArtLoader directly through Ask, Cancel and TryTake, with a gate that holds the maker back.
 */
using Rondo.Core.Scoring;
using Rondo.Engine;
using Rondo.Game.Gameplay.Effects;
using Rondo.Game.Gameplay.Theme;
using Rondo.Game.Gameplay.Theme.Art;
using Rondo.Game.Gameplay.UI.Ring;
using Rondo.Game.Tests.Gameplay.Scene;

namespace Rondo.Game.Tests.Gameplay.Effects;

public sealed class ClearArtTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public void APlayGivesArtOnlyToTheClearAnimationItReachesAndShowsItOnceMade()
    {
        // At 60 beats per minute each comma lasts one second, so the only note falls at 2 s and
        // auto play makes the clear an AllPerfect.
        using var play = PlayHarness.Start("(60){4},,1,,,,,,,E", s => s.Mods.Auto.Enabled = true);
        var ring = RingUIManager.Instance!;
        var animations = new List<ClearGradingAnimation>();
        (ring.Transform.Parent ?? ring.Transform).GameObject.GetComponentsInChildren(animations, includeInactive: true);
        Assert.Equal(4, animations.Count);
        play.StepTo(1.9);
        Assert.All(animations, a => Assert.False(a.HasArt));

        play.StepTo(2.5);
        Assert.Equal(ClearType.AllPerfect, ring.PlayedClear);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The art is made outside the frame loop, so the loop both waits in real time and steps
        // the play, letting the ring pick the art up.
        while (ring.ClearArtPending && waited.Elapsed < Patience)
        {
            Thread.Sleep(5);
            play.Step();
        }
        Assert.False(ring.ClearArtPending, "the art was not made in a minute");
        play.Step();
        var shown = Assert.Single(animations, a => a.GameObject.ActiveSelf);
        Assert.True(shown.HasArt);
        Assert.Same(ThemeArt.ClearAnimationParts(ClearType.AllPerfect).Underlay, shown.underlay.Sprite);
        Assert.Equal(1, animations.Count(a => a.HasArt));
        Assert.Equal(1, ring.ClearAnimationsPlaying);
    }

    [Fact]
    public void ArtMadeForACancelledRequestIsNotHandedOutAndTheNextRequestGetsItsOwn()
    {
        // Keeps the maker waiting so that the second Ask and the Cancel arrive while the first
        // request is unfinished. Declared before the loader, it is also disposed after it.
        using var gate = new ManualResetEventSlim();
        var made = 0;
        using var loader = new ClearArtLoader(type =>
        {
            gate.Wait();
            Interlocked.Increment(ref made);
            return ThemeArt.ClearAnimationParts(type);
        });
        loader.Ask(ClearType.AllPerfect);
        loader.Ask(ClearType.FullCombo); // ignored: one is outstanding
        Assert.Equal(ClearType.AllPerfect, loader.Asked);
        loader.Cancel();
        Assert.Null(loader.Asked);
        gate.Set();
        SpinWait.SpinUntil(() => Volatile.Read(ref made) == 1, Patience);
        Assert.False(loader.TryTake(out _));

        loader.Ask(ClearType.FullCombo);
        EffectArt.ClearParts? parts = null;
        // A successful take empties the loader, so Asked is null again and a second take fails.
        SpinWait.SpinUntil(() => loader.TryTake(out parts), Patience);
        Assert.Same(ThemeArt.ClearAnimationParts(ClearType.FullCombo), parts);
        Assert.Null(loader.Asked);
        Assert.False(loader.TryTake(out _));
    }
}
