using System.Numerics;
using Rondo.Core;
using Rondo.Core.Library;
using Rondo.Core.Library.Install;
using Rondo.Engine;
using Rondo.Engine.Tasks;
using Rondo.Engine.Text;
using Rondo.Engine.UI;
using Rondo.Game.Hub.Install;

namespace Rondo.Game.Hub.Popups;

// The Hub has a Widgets namespace of its own; this file means the toolkit's factory.
using Widgets = Rondo.Engine.UI.Widgets;

/// <summary>
/// Installs the archives waiting in the installer while it is shown: the item just installed with the count,
/// and a bar that moves during the extraction too. It closes itself at the end and, when something failed,
/// shows the failures.
/// </summary>
public sealed class ArchiveInstallationScreen : ProgressPopupScreen<ArchiveInstallationScreen, object, InstallationProgress>
{
    /// <summary>True while this screen's installation runs (the Hub starts no other one then).</summary>
    public bool IsRunning => Installation is { IsCompleted: false };

    /// <summary>The installer this screen runs; the process's one by default.</summary>
    public static Func<ArchiveInstaller> Installer { get; set; } = static () => HubInstallation.Installer;

    /// <summary>The report of the last installation this screen ran.</summary>
    public InstallationReport? LastReport { get; private set; }

    /// <summary>The running installation.</summary>
    public Task? Installation { get; private set; }

    public static void RegisterTemplate() => ScreenTemplates.Register(Build);

    private static ArchiveInstallationScreen Build(GameObject root)
    {
        var screen = BuildFrame(root, new Vector2(720, 240), out var panel);
        var title = Widgets.Label(panel, "Installing levels", 28, HubColors.Title, HorizontalAlignment.Center);
        title.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -48), new Vector2(660, 40));
        Widgets.Localize(title, "POPUP_INSTALL_TITLE");
        screen.status = Widgets.Label(panel, "", 22, UITheme.Primary1000, HorizontalAlignment.Center);
        screen.status.RichText = true;
        screen.status.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(660, 40));
        screen.bar = Widgets.ProgressBar(panel, 620);
        screen.bar.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 56), new Vector2(620, 14));
        return screen;
    }

    public override Engine.Tweens.TweenHandle OnPush()
    {
        var entry = base.OnPush();
        if (status is not null)
            status.Text = "";
        if (bar is not null)
            bar.Value = 0;
        Installation = Run();
        return entry;
    }

    private async Task Run()
    {
        InstallationReport? report = null;
        try
        {
            if (DataLibrary.Instance is { } library)
                report = await Installer().Install(library, CreateSink(), Application.ExitCancellationToken);
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            Log.Error("Installing archives", e);
        }
        await GameTask.SwitchToMain();
        LastReport = report;
        await CloseWhenOnTop(navigation =>
        {
            if (report is { Failures.IsEmpty: false })
                navigation.Push<InstallErrorPopup>(new InstallErrorPopup.Options(report.Failures));
        });
    }

    protected override void Update()
    {
        if (!TakeProgress(out var latest))
            return;
        if (status is not null)
            status.Text = Describe(latest);
        if (bar is not null)
            bar.Value = latest.Fraction;
    }

    /// <summary>The status line of one report: the item (markup escaped) and the count.</summary>
    public static string Describe(InstallationProgress progress) =>
        Engine.Localisation.Localization.Get("POPUP_INSTALL_PROGRESS",
            Transitions.RichTextEscape.Escape(progress.CurrentItem ?? ""), progress.Completed, progress.Total);

}
