namespace Rondo.Game.Hub;

/// <summary>
/// The archive installer of the Hub. Installing archives from the Hub is not built yet, so no archive is ever
/// marked and the prompt has nothing to show; the start sequence already calls it where it belongs.
/// </summary>
public sealed class LmzFileInstaller : ILmzFileInstaller
{
    public void MarkPersistentFiles() { }

    public bool HasFilesToInstall => false;

    public Task Prompt(Navigation navigation) => Task.CompletedTask;
}
