/*
 * Exercises playlist editing and level deletion through the Hub's popups, from the level options
 * to the playlist screen, its name prompt and the confirmations. The constructor installs one
 * level named "song" and starts the Hub, and the helpers then push screens, tap buttons and step
 * frames between actions. Results are checked in the library, on disk and, for toggles, in a song
 * selection that shows the playlist. InstallFixture supplies the taps and key presses.
 */
using Rondo.Core.Library;
using Rondo.Engine.Input;
using Rondo.Game.Hub;
using Rondo.Game.Hub.Playlists;
using Rondo.Game.Hub.Popups;
using Rondo.Game.Hub.SongSelect;
using Rondo.Game.Tests.Hub.Install;

namespace Rondo.Game.Tests.Hub.Playlists;

public sealed class PlaylistEditingTests : IDisposable
{
    private readonly InstallFixture _f = new();
    private readonly Level _level;
    private readonly Navigation _navigation;

    /// <summary>
    /// The level is installed before the Hub starts so that the library lists it. The wait for the
    /// start sequence keeps its screens from covering those the tests push.
    /// </summary>
    public PlaylistEditingTests()
    {
        _level = _f.hub.Install("song", "&title=Song\n&inote_2=1,E\n");
        _f.hub.StartHub();
        _navigation = _f.hub.Navigation;
        Assert.True(_f.WaitFor(() => HubFixture.Find<Startup>().Sequence!.IsCompleted));
    }

    public void Dispose() => _f.Dispose();

    private DataLibrary Library => _f.hub.library;

    /// <summary>
    /// Takes the player's route through the level options, so the playlist screen gets its level
    /// from the popup and not from the test.
    /// </summary>
    private AddToPlaylistScreen OpenPlaylists()
    {
        _navigation.Push<LevelOptionsPopup>(_level);
        _f.hub.host.Step(20);
        ((LevelOptionsPopup)_navigation.Top!).AddToPlaylist();
        _f.hub.host.Step(30);
        return Assert.IsType<AddToPlaylistScreen>(_navigation.Top);
    }

    /// <summary>
    /// Needs a ConfirmationPopup on top and fails otherwise. The frames before the tap let the
    /// popup settle, because the tap position is read from the button's current rectangle; those
    /// after it let the answer take effect.
    /// </summary>
    private void Answer(bool confirm)
    {
        var popup = Assert.IsType<ConfirmationPopup>(_navigation.Top);
        _f.hub.host.Step(20);
        _f.Tap((confirm ? popup.confirmButton! : popup.cancelButton!).RectTransform);
        _f.hub.host.Step(20);
    }

    /// <summary>
    /// Goes through the name prompt and returns the playlist the library then holds. Single also
    /// fails the test if the name appears twice.
    /// </summary>
    private Playlist Create(AddToPlaylistScreen screen, string name)
    {
        screen.AskForNewPlaylist();
        _f.hub.host.Step(20);
        var prompt = Assert.IsType<TextPromptPopup>(_navigation.Top);
        prompt.input!.Text = name;
        Assert.True(prompt.Confirm());
        _f.hub.host.Step(20);
        return Library.Playlists.Single(p => p.Name == name);
    }

    /// <summary>
    /// Reads the playlist again by its folder name, so an assertion on the result sees what was
    /// saved and not merely the object in memory.
    /// </summary>
    private static Playlist Reload(DataLibrary library, Playlist playlist) => Playlist.LoadByName(library, playlist.RelativePath);

    [Fact]
    public void ANewPlaylistHoldsTheLevelAndIsSavedAndAToggleTakesItOutAgain()
    {
        var screen = OpenPlaylists();
        var playlist = Create(screen, "Favourites");

        Assert.Equal(["song"], Reload(Library, playlist).levelIds);
        // The list can contain inactive rows, so the one in use is picked by its active state.
        // With one playlist there must be exactly one.
        var item = screen.items.Single(i => i.GameObject.ActiveSelf);
        Assert.True(item.toggle!.IsOn);
        Assert.Equal("1 levels", item.levelCount!.Text);

        _f.Tap(item.toggle.RectTransform);
        Assert.Empty(Reload(Library, playlist).levelIds);
        Assert.False(AddToPlaylistScreen.ExistsInPlaylist[playlist]);
    }

    [Fact]
    public void ASongSelectionShowingThePlaylistIsRebuiltWhenALevelIsToggledOutOfIt()
    {
        var screen = OpenPlaylists();
        var playlist = Create(screen, "Favourites");
        var selection = SongSelectScreen.AttachSelection();
        selection.SetGroupingMethod(SongSelection.PlaylistGroupingIndex, null);
        // Group 0 of the playlist grouping stands for all levels, so the playlist at list index 0
        // is group 1.
        selection.SetGroupIndex(Library.Playlists.ToList().IndexOf(playlist) + 1);
        using var shown = new LevelSelectionState(selection, preview: null, clock: () => 0);
        shown.Reload();
        // Establishes that the level is shown before the toggle. Otherwise the empty list below
        // could come from a wrong group.
        Assert.Equal(["song"], shown.Entries.Select(d => d.ParentLevel!.relativePath));

        _f.Tap(screen.items.Single(i => i.GameObject.ActiveSelf).toggle!.RectTransform);
        // No Reload is called here: the state must refresh its entries in response to the playlist
        // change.
        Assert.Empty(shown.Entries);

        _f.Tap(screen.items.Single(i => i.GameObject.ActiveSelf).toggle!.RectTransform);
        Assert.Single(shown.Entries);
    }

    [Fact]
    public void TheNameOfAnExistingPlaylistFolderCreatesNothing()
    {
        var screen = OpenPlaylists();
        Create(screen, "Mix");
        // Calls the creation directly, past the prompt, to see the refusal as a return value. The
        // count below proves that no second entry was added.
        Assert.False(screen.CreatePlaylist(_level, "Mix"));
        Assert.Single(Library.Playlists);
    }

    [Fact]
    public void ConfirmingAnEmptyPromptKeepsItOpen()
    {
        var screen = OpenPlaylists();
        screen.AskForNewPlaylist();
        _f.hub.host.Step(20);
        var prompt = Assert.IsType<TextPromptPopup>(_navigation.Top);
        prompt.input!.Text = "";
        Assert.False(prompt.Confirm());
        _f.hub.host.Step(10);
        Assert.Same(prompt, _navigation.Top);
        Assert.Empty(Library.Playlists);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeletingAPlaylistAsksFirstAndCancelKeepsIt(bool byRenaming)
    {
        var screen = OpenPlaylists();
        var playlist = Create(screen, "Old");
        var folder = Path.Combine(Library.Folders.PlaylistsDirectory, playlist.RelativePath);
        var item = screen.items.Single(i => i.playlist == playlist);

        // Both routes must end in the same confirmation: renaming to DeleteWord counts as a
        // request to delete, just as the row's button does.
        void Ask()
        {
            if (byRenaming)
                screen.Rename(playlist, AddToPlaylistScreen.DeleteWord);
            else
                _f.Tap(item.deleteButton!.RectTransform);
            _f.hub.host.Step(20);
        }

        Ask();
        Answer(confirm: false);
        Assert.Contains(playlist, Library.Playlists);
        Assert.True(Directory.Exists(folder));

        Ask();
        Answer(confirm: true);
        Assert.DoesNotContain(playlist, Library.Playlists);
        Assert.False(Directory.Exists(folder));
        // A playlist only refers to its levels, so deleting it must leave the level's own folder
        // alone.
        Assert.True(Directory.Exists(_level.GetFullPath()));
    }

    [Fact]
    public void RenamingMovesTheFolderAndADuplicateNameChangesNothing()
    {
        var screen = OpenPlaylists();
        var first = Create(screen, "First");
        Create(screen, "Second");

        screen.Rename(first, "Second");
        _f.hub.host.Step(10);
        Assert.Equal("First", first.Name);
        _navigation.Pop();
        _f.hub.host.Step(10);

        screen.Rename(first, "Renamed");
        // No frame is stepped after the rename, so the new name and the moved folder must both be
        // in place when the call returns.
        Assert.Equal("Renamed", first.Name);
        Assert.True(Directory.Exists(Path.Combine(Library.Folders.PlaylistsDirectory, "Renamed")));
        Assert.False(Directory.Exists(Path.Combine(Library.Folders.PlaylistsDirectory, "First")));
    }

    [Fact]
    public void DeletingALevelAsksFirstCancelKeepsItsFilesAndConfirmRemovesThem()
    {
        var folder = _level.GetFullPath();
        _navigation.Push<LevelOptionsPopup>(_level);
        _f.hub.host.Step(20);
        var options = (LevelOptionsPopup)_navigation.Top!;

        _f.Tap(options.deleteFilesButton!.RectTransform);
        Answer(confirm: false);
        Assert.True(Directory.Exists(folder));
        Assert.True(Library.LevelMetadata.ContainsKey("song"));
        // Cancelling returns to the very popup that asked, which is why the same instance can be
        // used for the second attempt.
        Assert.Same(options, _navigation.Top);

        options.deleteFilesButton.Click();
        _f.hub.host.Step(20);
        Answer(confirm: true);
        Assert.False(Directory.Exists(folder));
        Assert.False(Library.LevelMetadata.ContainsKey("song"));
        // The options popup belongs to the deleted level, so it must not remain on top once the
        // level is gone.
        Assert.IsNotType<LevelOptionsPopup>(_navigation.Top);
    }

    [Fact]
    public void EscapeCancelsAConfirmation()
    {
        _navigation.Push<LevelOptionsPopup>(_level);
        _f.hub.host.Step(20);
        ((LevelOptionsPopup)_navigation.Top!).AskToDelete();
        _f.hub.host.Step(20);
        _f.Press(Key.Escape);
        _f.hub.host.Step(20);
        Assert.IsType<LevelOptionsPopup>(_navigation.Top);
        Assert.True(Library.LevelMetadata.ContainsKey("song"));
    }

    [Fact]
    public void EnterOpensThePlaylistsEvenWhenAPressBelowTookTheFocus()
    {
        var home = _navigation.Created<Rondo.Game.Hub.Home.HomeScreen>()!;
        _navigation.Push<LevelOptionsPopup>(_level);
        // Puts the focus on the play button beneath the popup. If Return followed that focus it
        // would act on the home screen, so the test expects the playlist screen and no gameplay
        // load.
        Rondo.Engine.UI.UIInput.SetFocus(home.playButton);
        _f.hub.host.Step(20);
        _f.Press(Key.Return);
        _f.hub.host.Step(30);
        Assert.IsType<AddToPlaylistScreen>(_navigation.Top);
        Assert.Equal(0, _f.hub.gameplayLoads);
    }
}
