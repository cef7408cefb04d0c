using Rondo.Core.Library.Install;
using Rondo.Game.Hub.Install;
using Rondo.Game.Hub.Popups;

namespace Rondo.Game.Hub;

/// <summary>
/// The archive installer as the start sequence sees it: the process's <see cref="ArchiveInstaller"/>, shown
/// through the installation progress screen (and the error popup after it).
/// </summary>
public sealed class LmzFileInstaller : ILmzFileInstaller
{
    private readonly Func<ArchiveInstaller> _installer;

    public LmzFileInstaller() : this(static () => HubInstallation.Installer) { }

    public LmzFileInstaller(Func<ArchiveInstaller> installer) => _installer = installer;

    /// <summary>Start of the process (before the first scene): forgets the queue, clears a stopped run's leftovers.</summary>
    public static void QueueFiles() => HubInstallation.QueueFiles();

    public void MarkPersistentFiles() => _installer().MarkPersistentFiles();

    public bool HasFilesToInstall => _installer().HasFilesToInstall;

    public Task Prompt(Navigation navigation) => ArchiveInstallationScreen.PromptTo(navigation, null);
}
