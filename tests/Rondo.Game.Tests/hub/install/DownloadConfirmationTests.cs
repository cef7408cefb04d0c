using System.Net;
using Rondo.Engine.Input;
using Rondo.Game.Hub;
using Rondo.Game.Hub.Install;
using Rondo.Game.Hub.Popups;

namespace Rondo.Game.Tests.Hub.Install;

public sealed class DownloadConfirmationTests : IDisposable
{
    private readonly InstallFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Waits for the start sequence to end before returning, so that its own screens are not
    /// mistaken for the popup a link brings up.
    /// </summary>
    private Navigation StartHub()
    {
        _f.hub.StartHub();
        var startup = HubFixture.Find<Startup>();
        Assert.True(_f.WaitFor(() => startup.Sequence!.IsCompleted));
        return _f.hub.Navigation;
    }

    /// <summary>
    /// The address is encoded because its colon, slashes and any query signs would otherwise mix
    /// with the link's own syntax.
    /// </summary>
    private static string LinkTo(Uri address) => "rondo://download?url=" + WebUtility.UrlEncode(address.AbsoluteUri);

    [Fact]
    public void ALinkShowsItsAddressAndCancelFetchesNothing()
    {
        using var server = new ArchiveServer(File.ReadAllBytes(_f.MakeLevelArchive("a.lmz", "Fetched")));
        var navigation = StartHub();
        var address = server.Address("levels/a.lmz");

        Assert.True(HubInstallation.HandOver(LinkTo(address)));
        Assert.True(_f.hub.host.StepUntil(() => navigation.Top is ConfirmationPopup, 60));
        var popup = (ConfirmationPopup)navigation.Top!;
        Assert.Contains(address.AbsoluteUri, popup.message!.Text);
        Assert.Contains("127.0.0.1", popup.message.Text);

        // Thirty frames with the popup open give a download that began too early the time to reach
        // the server and be counted.
        _f.hub.host.Step(30);
        Assert.Equal(0, server.requests);
        _f.Press(Key.Escape);
        _f.hub.host.Step(60);

        Assert.IsNotType<ConfirmationPopup>(navigation.Top);
        Assert.Equal(0, server.requests);
        Assert.DoesNotContain(_f.hub.library.LevelMetadata.Values, l => l.title == "Fetched");
    }

    [Fact]
    public void ConfirmingALinkByTouchDownloadsAndInstallsTheLevel()
    {
        using var server = new ArchiveServer(File.ReadAllBytes(_f.MakeLevelArchive("a.lmz", "Fetched")));
        var navigation = StartHub();

        HubInstallation.HandOver(LinkTo(server.Address("a.lmz")));
        Assert.True(_f.hub.host.StepUntil(() => navigation.Top is ConfirmationPopup, 60));
        _f.hub.host.Step(20);
        _f.Tap(((ConfirmationPopup)navigation.Top!).confirmButton!.RectTransform);

        // The screen is absent until the download begins, hence the null-conditional access.
        // WaitFor is used because the transfer needs real time as well as frames.
        Assert.True(_f.WaitFor(() => navigation.Created<DownloadScreen>()?.Download is { IsCompleted: true }));
        var screen = navigation.Created<DownloadScreen>()!;
        Assert.True(screen.LastResult!.Succeeded, screen.LastResult.Reason);
        Assert.Equal(1, server.requests);
        Assert.Contains(_f.hub.library.LevelMetadata.Values, l => l.title == "Fetched");
        Assert.True(_f.WaitFor(() => !screen.Visible));
    }

    /// <summary>
    /// The cases are a file address instead of a web one, an action other than download, and a
    /// download link without an address.
    /// </summary>
    [Theory]
    [InlineData("rondo://download?url=file%3A%2F%2F%2Fetc%2Fpasswd")]
    [InlineData("rondo://play?url=https%3A%2F%2Fexample.org%2Fa.lmz")]
    [InlineData("rondo://download")]
    public void ABadLinkIsRefusedWithItsReasonAndNothingIsAsked(string link)
    {
        var navigation = StartHub();
        HubInstallation.HandOver(link);
        Assert.True(_f.hub.host.StepUntil(() => navigation.Top is MessagePopup, 60));
        Assert.Contains("not used", ((MessagePopup)navigation.Top!).Data);
        Assert.Null(navigation.Created<DownloadScreen>());
    }
}
