/*
 * Runs the real Hub headless and checks its home screen: the release notice, the Escape key and
 * the cost of an idle frame. Release tests point the static endpoint at a local server, start the
 * Hub, step frames until the check task completes, and then look at the version text and the
 * update button. Addresses the screen would open are recorded in a list instead. The endpoint, the
 * opener and the remembered release answer are static, so they are reset around each test.
 */
using Rondo.Engine.Input;
using Rondo.Engine.UI;
using Rondo.Game.Hub;
using Rondo.Game.Hub.Home;

namespace Rondo.Game.Tests.Hub;

public sealed class HomeScreenTests : IDisposable
{
    private readonly HubFixture _f = new();
    private readonly List<string> _opened = new();
    /// <summary>
    /// Read before any test changes the static endpoint, so that Dispose can restore it.
    /// </summary>
    private readonly Uri? _buildEndpoint = HomeScreen.ReleaseEndpoint;

    public HomeScreenTests()
    {
        // The answer is kept for the whole process, so one left by an earlier test would stop this
        // test's server from being asked.
        ReleaseCheck.Forget();
        HomeScreen.OpenUrl = url =>
        {
            _opened.Add(url);
            return true;
        };
    }

    public void Dispose()
    {
        HomeScreen.OpenUrl = Engine.Application.OpenUrl;
        HomeScreen.ReleaseEndpoint = _buildEndpoint;
        ReleaseCheck.Forget();
        _f.Dispose();
    }

    private HomeScreen StartWithEndpoint(Uri? endpoint)
    {
        // The endpoint has to be in place before the Hub starts, because the home screen's check
        // is already expected to be under way when WaitFor runs.
        HomeScreen.ReleaseEndpoint = endpoint;
        _f.StartHub();
        var home = Assert.IsType<HomeScreen>(_f.Navigation.Top);
        WaitFor(home);
        // The answer alone is not enough: these further frames let the screen reach its final
        // state, so the tests can compare Alpha with exactly 0 or 1.
        _f.host.Step(40);
        return home;
    }

    /// <summary>
    /// The running version is 0.1.0, so 9.0.0 gives a notice while 0.0.9 and an equal 0.1.0 do not.
    /// The last row has a newer version too, but its file address suppresses the notice altogether.
    /// </summary>
    public static TheoryData<string, string, bool> Answers => new()
    {
        // body, version shown after the check, notice expected
        { """{"tag_name":"v9.0.0","html_url":"https://example.org/releases/9"}""", "Version: 0.1.0  >>>  9.0.0", true },
        { """{"tag_name":"v0.0.9","html_url":"https://example.org/releases/old"}""", "Version: 0.1.0", false },
        { """{"tag_name":"v0.1.0","html_url":"https://example.org/releases/same"}""", "Version: 0.1.0", false },
        { """{"tag_name":"vnot-a-version"}""", "Version: 0.1.0", false },
        { "<html>not json</html>", "Version: 0.1.0", false },
        { """{"name":"no tag"}""", "Version: 0.1.0", false },
        { """{"tag_name":"v9.0.0","html_url":"file:///etc/passwd"}""", "Version: 0.1.0", false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void TheReleaseCheckShowsANoticeOnlyForANewerReleaseAndNeverOpensAnythingByItself(string body, string version, bool notice)
    {
        using var server = new ReleaseServer(body);
        var home = StartWithEndpoint(server.Endpoint);

        Assert.Equal(1, server.requests);
        Assert.Equal("application/json", server.accept);
        Assert.Equal(version, Visible(home.versionText!.Text));
        Assert.Equal(notice, home.Notice is not null);
        Assert.Equal(notice ? 1f : 0f, home.updateGroup!.Alpha);
        Assert.Equal(notice, home.updateGroup.Interactable);
        Assert.Empty(_opened);

        // The click is made in the rows without a notice as well, to prove that the hidden button
        // opens nothing.
        home.updateButton!.Click();
        Assert.Equal(notice ? ["https://example.org/releases/9"] : [], _opened);
    }

    [Fact]
    public void AMissingHtmlAddressFallsBackToTheEndpointAndTheAnswerIsFetchedOncePerProcess()
    {
        using var server = new ReleaseServer("""{"tag_name":"v1.0.0"}""");
        var home = StartWithEndpoint(server.Endpoint);
        home.updateButton!.Click();
        Assert.Equal([server.Endpoint.AbsoluteUri], _opened);

        // The Hub again (after a play, say): the tag is not asked for a second time.
        Rondo.Engine.Scenes.SceneManager.LoadSceneAsync(HubScene.Name);
        _f.host.Step(5);
        var again = (HomeScreen)_f.Navigation.Top!;
        WaitFor(again);
        // The second home screen is a new one with its own completed task, yet the server's count
        // stays at 1 and the notice is still there: the answer outlived the scene.
        Assert.Equal(1, server.requests);
        Assert.NotNull(again.Notice);
    }

    [Fact]
    public void ARefusedConnectionLeavesTheHomeScreenAsItWas()
    {
        var home = StartWithEndpoint(ReleaseServer.Refused());
        Assert.Null(home.Notice);
        Assert.Equal(0f, home.updateGroup!.Alpha);
        Assert.Equal("Version: 0.1.0", Visible(home.versionText!.Text));
        Assert.Empty(_opened);
    }

    [Fact]
    public void TheReleaseEndpointIsABuildValueNotASetting()
    {
        Assert.NotNull(BuildValues.Metadata("RondoReleaseEndpoint"));
        // Only the web address comes through; the ftp and javascript schemes both give null.
        Assert.Null(BuildValues.AsWebAddress("ftp://example.org/x"));
        Assert.Null(BuildValues.AsWebAddress("javascript:alert(1)"));
        Assert.Equal("https://example.org/a", BuildValues.AsWebAddress("https://example.org/a")!.AbsoluteUri);
    }

    [Fact]
    public void TheFirstEscapePointsAtQuitAndOnlyASecondOneSoonAfterQuits()
    {
        var home = StartWithEndpoint(null);
        // A press is a key down and a key up with a frame after each. Without the release, the
        // next KeyDown would not be a new press.
        _f.host.Input.KeyDown(Key.Escape);
        _f.host.Step();
        _f.host.Input.KeyUp(Key.Escape);
        _f.host.Step();
        Assert.True(home.escapeHint!.GameObject.ActiveSelf);
        Assert.Same(home.quitButton, UIInput.Focused);
        Assert.False(_f.host.QuitRequested);

        // Too late for a second press: the hint goes, and the next Escape is a first one again.
        _f.host.Step(4 * 60);
        Assert.False(home.escapeHint.GameObject.ActiveSelf);
        _f.host.Input.KeyDown(Key.Escape);
        _f.host.Step();
        _f.host.Input.KeyUp(Key.Escape);
        _f.host.Step();
        Assert.False(_f.host.QuitRequested);
        // This press comes right after the previous one, while its hint still stands, so it quits
        // on the key down without waiting for the release.
        _f.host.Input.KeyDown(Key.Escape);
        _f.host.Step();
        Assert.True(_f.host.QuitRequested);
    }

    [Fact]
    public void TheHomeScreenAllocatesNothingPerFrameWhileNothingChanges()
    {
        StartWithEndpoint(null);
        // The first frames may still allocate while the screen settles, so they are left out of
        // the measurement.
        _f.host.Step(120);
        var worst = 0L;
        for (var i = 0; i < 600; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            _f.host.Step();
            // The largest single frame is kept, not an average, so one allocating frame in 600
            // fails the test. The counter covers this thread only, so work on other threads does
            // not disturb it.
            worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, worst);
    }

    /// <summary>Frames go by until the check is answered: the server answers in real time, not in frames.</summary>
    private void WaitFor(HomeScreen home)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // A null task counts as not finished, so the loop also waits for the check to begin. The
        // time limit turns a hang into the failure below.
        while (home.ReleaseCheckTask is not { IsCompleted: true } && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            _f.host.Step();
            Thread.Sleep(2);
        }
        Assert.True(home.ReleaseCheckTask is { IsCompleted: true }, "the release check did not finish");
    }

    private static string Visible(string rich)
    {
        var visible = new System.Text.StringBuilder();
        // Parsing puts only the visible characters into the builder, so the expected versions can
        // be written without markup tags.
        Engine.Text.RichText.Parse(rich, 20, visible, []);
        return visible.ToString();
    }
}
