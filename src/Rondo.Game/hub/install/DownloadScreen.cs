/*
 * Runs one confirmed level download behind a popup, from the push to the closing message. Pushing
 * the screen resets its widgets and starts Run, which hands the request to the shared download
 * queue with a progress sink and a cancellation token. Update takes the latest status with
 * TakeProgress and writes it to the bar and the status line. Cancel only signals the token; Run
 * still goes on to record the result, close the screen and choose which popup, if any, follows.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Core.Library;
using Rondo.Core.Library.Download;
using Rondo.Engine;
using Rondo.Engine.Tasks;
using Rondo.Engine.Input;
using Rondo.Engine.Localisation;
using Rondo.Engine.Text;
using Rondo.Engine.UI;
using Rondo.Game.Hub.Popups;

namespace Rondo.Game.Hub.Install;

// The Hub has a Widgets namespace of its own; this file means the toolkit's factory.
using Widgets = Rondo.Engine.UI.Widgets;

/// <summary>
/// Downloads the level the player confirmed and installs it: the address, what is happening with a bar, and
/// Cancel (or Escape). At the end it closes; a download that failed says why, an installation that failed
/// lists its failures.
/// </summary>
public sealed class DownloadScreen : ProgressPopupScreen<DownloadScreen, DownloadRequest, DownloadStatus>
{
    /// <summary>
    /// Replaced by Run for each download; null until the first one, when Cancel does nothing.
    /// </summary>
    private CancellationTokenSource? _cancellation;

    public Label? address;
    public Button? cancelButton;

    /// <summary>The result of the last download this screen ran.</summary>
    public DownloadResult? LastResult { get; private set; }

    /// <summary>
    /// Completes only after Run has awaited CloseWhenOnTop, so IsRunning covers the closing step
    /// too, and InstallListener holds back its own popups until then.
    /// </summary>
    public Task? Download { get; private set; }

    /// <summary>True while this screen's download runs.</summary>
    public bool IsRunning => Download is { IsCompleted: false };

    public static void RegisterTemplate() => ScreenTemplates.Register(Build);

    private static DownloadScreen Build(GameObject root)
    {
        var screen = BuildFrame(root, new Vector2(760, 300), out var panel);
        var title = Widgets.Label(panel, "Downloading a level", 28, HubColors.Title, HorizontalAlignment.Center);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(700, 40));
        Widgets.Localize(title, "DOWNLOAD_TITLE");
        screen.address = Widgets.Label(panel, "", 18, UITheme.Muted, HorizontalAlignment.Center);
        screen.address.Wrap = true;
        screen.address.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(700, 52));
        screen.status = Widgets.Label(panel, "", 22, UITheme.Primary1000, HorizontalAlignment.Center);
        screen.status.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 138), new Vector2(700, 32));
        screen.bar = Widgets.ProgressBar(panel, 660);
        screen.bar.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 106), new Vector2(660, 14));
        screen.cancelButton = RowButton(panel, "Cancel", "COMMON_CANCEL", 0);
        screen.cancelButton.Clicked += screen.Cancel;
        return screen;
    }

    public override Engine.Tweens.TweenHandle OnPush()
    {
        var entry = base.OnPush();
        // Without a request nothing starts, and Download keeps its earlier value.
        if (Data is { } request)
        {
            if (address is not null)
                address.Text = request.Address.AbsoluteUri;
            // The navigation reuses one instance per screen type, so text and bar still show the
            // previous download until reset here.
            if (status is not null)
                status.Text = Localization.Get("DOWNLOAD_CONNECTING");
            if (bar is not null)
                bar.Value = 0;
            // Navigation.Push drops focus held outside this screen before it calls OnPush, so
            // focus set here stays.
            if (cancelButton is not null)
                UIInput.SetFocus(cancelButton, reveal: false);
            Download = Run(request);
        }
        return entry;
    }

    /// <summary>Stops the download (the temporary file is removed by the queue); the screen closes when it has stopped.</summary>
    public void Cancel() => _cancellation?.Cancel();

    private async Task Run(DownloadRequest request)
    {
        // Linked to the application's exit token, so quitting stops the download just as Cancel
        // does.
        var cancellation = _cancellation = CancellationTokenSource.CreateLinkedTokenSource(Application.ExitCancellationToken);
        DownloadResult? result = null;
        try
        {
            // With no library loaded the result stays null, as it does after an exception, and is
            // reported below as a failure with "?" for the reason.
            if (DataLibrary.Instance is { } library)
                result = await HubInstallation.Downloads.Confirm(request, library, CreateSink(), cancellation.Token);
        }
        catch (Exception e)
        {
            Log.Error("Downloading " + request.Address, e);
        }
        // The await above may resume on another thread, while the navigation and its popups belong
        // to the main one.
        await GameTask.SwitchToMain();
        LastResult = result;
        await CloseWhenOnTop(navigation =>
        {
            // A cancelled download matches no branch unless its report lists failures, so the
            // screen closes without a message.
            if (result is null)
                navigation.Push<MessagePopup>(Localization.Get("DOWNLOAD_FAILED", "?"));
            else if (result.State == DownloadState.Failed)
                navigation.Push<MessagePopup>(Localization.Get("DOWNLOAD_FAILED", result.Reason));
            else if (result.Installation is { Failures.IsEmpty: false } report)
                navigation.Push<InstallErrorPopup>(new InstallErrorPopup.Options(report.Failures));
        });
    }

    protected override void Update()
    {
        KeepFocus(cancelButton);
        // Escape counts only while this screen is on top, so a popup above it can use the key
        // without stopping the download.
        if (IsTop && InputSystem.GetKeyDown(Key.Escape))
            Cancel();
        if (!TakeProgress(out var latest))
            return;
        if (bar is not null)
            bar.Value = latest.Progress;
        // The total is shown only when the content length is known (above zero); states not listed
        // keep the current text.
        if (status is not null)
            status.Text = latest.State switch
            {
                DownloadState.Downloading when latest.ContentLength > 0 => Localization.Get("DOWNLOAD_RECEIVED_OF", Megabytes(latest.ReceivedBytes), Megabytes(latest.ContentLength)),
                DownloadState.Downloading => Localization.Get("DOWNLOAD_RECEIVED", Megabytes(latest.ReceivedBytes)),
                DownloadState.Extracting => Localization.Get("DOWNLOAD_INSTALLING"),
                DownloadState.Cancelled => Localization.Get("DOWNLOAD_CANCELLED"),
                _ => status.Text,
            };
    }

    /// <summary>
    /// Counts 1024 * 1024 bytes as a megabyte: 1572864 gives "1.5", with a point in every language.
    /// </summary>
    private static string Megabytes(long bytes) => (bytes / 1048576.0).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture);

}
