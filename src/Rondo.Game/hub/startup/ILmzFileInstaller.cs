namespace Rondo.Game.Hub;

/// <summary>The archives waiting to be installed, as the Hub's start sequence sees them.</summary>
public interface ILmzFileInstaller
{
    /// <summary>Marks the archives left in the data folder (from an earlier run) for installation.</summary>
    void MarkPersistentFiles();

    /// <summary>True when marked archives wait for installation.</summary>
    bool HasFilesToInstall { get; }

    /// <summary>Shows the installation screen on <paramref name="navigation"/>; completes once it is closed.</summary>
    Task Prompt(Navigation navigation);
}
