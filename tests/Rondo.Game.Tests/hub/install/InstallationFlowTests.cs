/*
 * Checks how level archives reach the library, either dropped on the running game through
 * OpenedFiles or found in the data folder by the start sequence. Both ways go through
 * ArchiveInstallationScreen, whose LastReport lists installed levels and failures, and a failure
 * ends in InstallErrorPopup. The tests also pin down ownership: a dropped file stays where it was,
 * while an archive in the data folder is removed after installation.
 */
using Rondo.Core.Library.Install;
using Rondo.Engine.Input;
using Rondo.Engine.Resources;
using Rondo.Game.Hub;
using Rondo.Game.Hub.Install;
using Rondo.Game.Hub.Popups;

namespace Rondo.Game.Tests.Hub.Install;

public sealed class InstallationFlowTests : IDisposable
{
    private readonly InstallFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Lets the start sequence finish first, so an installation seen afterwards comes from the file
    /// the test enqueues and not from the startup scan.
    /// </summary>
    private Navigation StartHub()
    {
        _f.hub.StartHub();
        var startup = HubFixture.Find<Startup>();
        Assert.True(_f.WaitFor(() => startup.Sequence!.IsCompleted));
        return _f.hub.Navigation;
    }

    [Fact]
    public void ADroppedArchiveInstallsThroughTheProgressScreen()
    {
        var navigation = StartHub();
        var archive = _f.MakeLevelArchive("dropped.lmz", "Dropped Level");

        Assert.True(OpenedFiles.Enqueue(archive));
        Assert.True(_f.hub.host.StepUntil(() => navigation.Top is ArchiveInstallationScreen, 120));
        var screen = (ArchiveInstallationScreen)navigation.Top!;
        // Completion of the task is not enough: the screen hides itself later, and the check for
        // an error popup on top is meaningful only after that.
        Assert.True(_f.WaitFor(() => screen.Installation is { IsCompleted: true } && !screen.Visible));

        Assert.Contains(_f.hub.library.LevelMetadata.Values, l => l.title == "Dropped Level");
        Assert.True(screen.LastReport!.Failures.IsEmpty);
        Assert.Equal(1f, screen.bar!.Value);
        Assert.Contains(screen.LastReport.Levels, l => l.title == "Dropped Level");
        Assert.IsNotType<InstallErrorPopup>(navigation.Top);
        // A file the player handed over is never moved or deleted.
        Assert.True(File.Exists(archive));
    }

    [Fact]
    public void ABadDroppedArchiveEndsInTheFailurePopupWhichTheKeyboardCloses()
    {
        var navigation = StartHub();
        // Taken after startup, so an unchanged count shows that the broken archive added no entry.
        var levelsBefore = _f.hub.library.LevelMetadata.Count;

        Assert.True(OpenedFiles.Enqueue(_f.MakeBrokenArchive("broken.lmz")));
        Assert.True(_f.WaitFor(() => navigation.Top is InstallErrorPopup));

        var popup = (InstallErrorPopup)navigation.Top!;
        Assert.Contains("broken.lmz", popup.body!.Text);
        Assert.Equal(levelsBefore, _f.hub.library.LevelMetadata.Count);
        _f.Press(Key.Return);
        _f.hub.host.Step(20);
        Assert.IsNotType<InstallErrorPopup>(navigation.Top);
    }

    [Fact]
    public void AnArchiveLeftInTheDataFolderIsInstalledByTheStartSequenceBeforeItEnds()
    {
        var archive = _f.MakeLevelArchive("left.lmz", "Left Behind");
        var left = Path.Combine(_f.Root, "left.lmz");
        // The archive is made outside the data folder and moved in before the Hub starts, because
        // the start sequence is what must find it.
        File.Move(archive, left);

        _f.hub.StartHub();
        var startup = HubFixture.Find<Startup>();
        Assert.True(_f.WaitFor(() => startup.Sequence!.IsCompleted));

        // The screen is looked up with Created, not Top, since it may have closed again by the
        // time the sequence ends.
        var screen = _f.hub.Navigation.Created<ArchiveInstallationScreen>();
        Assert.NotNull(screen);
        Assert.Contains(screen.LastReport!.Levels, l => l.title == "Left Behind");

        Assert.Contains(_f.hub.library.LevelMetadata.Values, l => l.title == "Left Behind");
        // An archive of the data folder is removed once installed.
        Assert.False(File.Exists(left));
    }

    [Fact]
    public void TheProgressLineEscapesMarkupInTheItemName()
    {
        var line = ArchiveInstallationScreen.Describe(new InstallationProgress { CurrentItem = "<b>Loud</b>", Completed = 2, Total = 5 });
        Assert.DoesNotContain("<b>Loud</b>", line);
        Assert.Contains("(2/5)", line);
    }
}
