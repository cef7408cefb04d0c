/*
 * Checks how the Hub's navigation keeps a stack of screens and decides which of them are visible.
 * The fixture registers two opaque screens and a see-through popup, and the tests push, pop or
 * load them and inspect the stack and the created instances. Entry and exit take frames, so Settle
 * is called where the finished state matters and left out where the state during or right after a
 * call is the point.
 */
using Rondo.Engine.UI;
using Rondo.Game.Hub;

namespace Rondo.Game.Tests.Hub;

public sealed class NavigationTests : IDisposable
{
    private readonly NavigationFixture _f = new();

    public void Dispose() => _f.Dispose();

    private Navigation Nav => _f.navigation;

    [Fact]
    public void APopupLeavesTheScreenBeneathVisibleAndItsPopReportsThePopup()
    {
        Nav.Push<ScreenA>("a");
        _f.Settle();
        Nav.Push<PopupB>("b");
        _f.Settle();
        Assert.True(_f.Screen<ScreenA>().Visible);
        Assert.True(_f.Screen<PopupB>().Visible);

        var closed = new List<Screen>();
        // Subscribed after both pushes, so the list can hold only what the pop reports.
        Nav.screenClosed += closed.Add;
        Nav.Pop();
        _f.Settle();

        Assert.Equal([_f.Screen<PopupB>()], closed);
        Assert.False(_f.Screen<PopupB>().Visible);
        Assert.True(_f.Screen<ScreenA>().Visible);
    }

    [Fact]
    public void AnOpaqueScreenHidesTheOneBeneathOnlyOnceItHasEnteredAndShowsItAgainBeforeLeaving()
    {
        Nav.Push<ScreenA>("a");
        _f.Settle();
        Nav.Push<ScreenC>("c");
        // One frame is too short for C to finish entering, so A must still be drawn behind it.
        // After Settle, C covers everything and A is hidden.
        _f.host.Step();
        Assert.True(_f.Screen<ScreenA>().Visible);
        _f.Settle();
        Assert.False(_f.Screen<ScreenA>().Visible);

        Nav.Pop();
        // A is back at once (its entry completed), while C is still leaving above it.
        Assert.True(_f.Screen<ScreenA>().Visible);
        Assert.Equal(1, _f.Screen<ScreenA>().GameObject.GetComponent<CanvasGroup>()!.Alpha);
        Assert.True(_f.Screen<ScreenC>().Visible);
        _f.Settle();
        Assert.False(_f.Screen<ScreenC>().Visible);
    }

    [Fact]
    public void PushingTheSameScreenTwiceReusesItAndPoppingGivesBackTheFirstData()
    {
        Nav.Push<ScreenA>("first");
        _f.Settle();
        var a = _f.Screen<ScreenA>();
        Nav.Push<ScreenA>("second");
        // Not animated: fully shown in the same frame.
        Assert.Equal(1, a.GameObject.GetComponent<CanvasGroup>()!.Alpha);
        // Two entries share one instance. The data belongs to the entry, which is how the pop can
        // bring "first" back to the same screen.
        Assert.Equal(2, Nav.stack.Count);
        Assert.Equal("second", a.Data);
        Assert.Same(a, _f.Screen<ScreenA>());

        Nav.Pop();
        Assert.Equal("first", a.Data);
        Assert.True(a.Visible);
        Assert.False(Nav.Animating);
        // One call for each push and one for the pop: going back also reports a data change.
        Assert.Equal(["first", "second", "first"], a.shown);
    }

    [Fact]
    public void SortingFollowsTheStackPosition()
    {
        Nav.Push<ScreenA>("a");
        Nav.Push<PopupB>("b");
        var a = _f.Screen<ScreenA>().GameObject.GetComponent<Canvas>()!;
        var b = _f.Screen<PopupB>().GameObject.GetComponent<Canvas>()!;
        Assert.True(b.SortingOrder > a.SortingOrder);
        Assert.Equal(1, b.SortingOrder - a.SortingOrder);
    }

    [Fact]
    public void APromptCompletesOnlyWhenThePopupClosesItself()
    {
        Nav.Push<ScreenA>("a");
        var prompt = Nav.Prompt<PopupB>("question");
        _f.Settle();
        Assert.False(prompt.IsCompleted);
        Assert.Equal(2, Nav.stack.Count);

        // Close pops the popup through its own navigation context, and the prompt's task completes
        // within the next two frames.
        _f.Screen<PopupB>().Close();
        _f.host.Step(2);
        Assert.True(prompt.IsCompletedSuccessfully);
    }

    [Fact]
    public void AHiddenPushShowsNothingUntilTheScreensAboveArePopped()
    {
        Nav.Push<ScreenA>("a");
        Nav.PushHidden<ScreenC>("c");
        Nav.Push<PopupB>("b");
        _f.Settle();
        // The hidden push only adds a stack entry. The screen is created when the pop makes it the
        // top, and it then gets the data stored with the entry.
        Assert.Null(Nav.Created<ScreenC>());

        Nav.Pop();
        _f.Settle();
        Assert.True(_f.Screen<ScreenC>().Visible);
        Assert.Equal("c", _f.Screen<ScreenC>().Data);
    }

    [Fact]
    public void AScreenWithoutATemplateIsAnErrorNamingItsType()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => Nav.Push<UnregisteredScreen>());
        Assert.Equal("Screen of type UnregisteredScreen not found", e.Message);
        // The failed push leaves no entry behind, so the stack stays usable.
        Assert.Equal(0, Nav.stack.Count);
    }

    [Fact]
    public void TheLastScreenIsNotPopped()
    {
        Nav.Push<ScreenA>("a");
        Assert.False(Nav.Pop());
        Assert.Equal(1, Nav.stack.Count);
        Assert.True(_f.Screen<ScreenA>().Visible);
    }

    [Fact]
    public void ALoadedStackShowsItsTopAndTheScreensUnderAPopupOnly()
    {
        // C already exists and is visible before the load, so the test also shows that loading
        // hides a screen left over from the old stack.
        Nav.Push<ScreenC>("old");
        _f.Settle();
        var kept = new NavigationStack();
        kept.Push(typeof(ScreenC), "c");
        kept.Push(typeof(ScreenA), "a");
        kept.Push(typeof(PopupB), "b");

        Nav.LoadStack(kept);

        // The given stack is adopted itself, not copied. From the top down, the see-through popup
        // lets A show, and opaque A hides C. No frames are stepped, so this holds as soon as
        // LoadStack returns.
        Assert.Same(kept, Nav.stack);
        Assert.True(_f.Screen<PopupB>().Visible);
        Assert.True(_f.Screen<ScreenA>().Visible);
        Assert.Equal("a", _f.Screen<ScreenA>().Data);
        Assert.False(_f.Screen<ScreenC>().Visible);
    }
}
