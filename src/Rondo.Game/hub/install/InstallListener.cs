using Rondo.Core;
using Rondo.Core.Library.Download;
using Rondo.Engine;
using Rondo.Engine.Localisation;
using Rondo.Engine.Resources;
using Rondo.Game.Hub.Popups;

namespace Rondo.Game.Hub.Install;

/// <summary>
/// The running Hub's ear for archives and links: files opened while it runs (dropped on the window, handed over
/// by a second start, chosen in the file picker) go to the installer and are installed through the progress
/// screen; a rondo: link asks the player to confirm its address before anything is fetched.
/// </summary>
public sealed class InstallListener : Component
{
    public Navigation? navigation;
    public Startup? startup;

    protected override void OnEnable() => OpenedFiles.Opened += OnOpened;

    protected override void OnDisable() => OpenedFiles.Opened -= OnOpened;

    private static void OnOpened(IReadOnlyList<OpenedFile> files)
    {
        var paths = new List<string>(files.Count);
        foreach (var file in files)
            paths.Add(file.Path);
        Log.Info($"Opened: {string.Join(", ", paths)}");
        HubInstallation.Installer.OnFilesOpened(paths);
    }

    protected override void Update()
    {
        if (navigation is null || navigation.IsDestroyed)
            return;
        // The start sequence offers the archives left for installation itself; until it is through, wait.
        if (startup?.Sequence is { IsCompleted: false })
            return;
        if (navigation.Created<ArchiveInstallationScreen>() is { IsRunning: true } || navigation.Created<DownloadScreen>() is { IsRunning: true })
            return;

        if (HubInstallation.Installer.HasFilesToInstall)
        {
            ArchiveInstallationScreen.PushTo(navigation, null);
            return;
        }
        if (HubInstallation.TryTakeNotice(out var notice))
        {
            navigation.Push<MessagePopup>(notice);
            return;
        }
        if (HubInstallation.TryTakeLink(out var link))
            Ask(navigation, link);
    }

    /// <summary>Asks about a link: a bad one says why; a good one shows its address and downloads only on Confirm.</summary>
    public static void Ask(Navigation navigation, string link)
    {
        if (DeepLink.TryParse(link, out var reason) is not { } request)
        {
            Log.Warning($"Refused the link \"{link}\": {reason}");
            navigation.Push<MessagePopup>(Localization.Get("DOWNLOAD_LINK_REFUSED", reason));
            return;
        }
        var question = Localization.Get("DOWNLOAD_CONFIRM", request.Host, request.Address.AbsoluteUri);
        navigation.Push<ConfirmationPopup>(new ConfirmationPopup.Options(question,
            onConfirm: () => DownloadScreen.PushTo(navigation, request)));
    }
}
