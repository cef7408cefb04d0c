/*
 * Edits which local playlists hold one level. Build makes the widgets and wires their events.
 * OnDataChanged takes a level, refills the shared ExistsInPlaylist map from the library and calls
 * ReloadPlaylists, which fills reusable rows from the library, the map and the search text.
 * Toggling, creating, renaming and deleting change the playlist or library first, so that the
 * redraw after them shows the new state. Update runs the delayed search and handles Escape.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Core.Library;
using Rondo.Engine;
using Rondo.Engine.Input;
using Rondo.Engine.Timing;
using Rondo.Engine.Localisation;
using Rondo.Engine.Text;
using Rondo.Engine.UI;
using Rondo.Game.Hub.Popups;
using Rondo.Game.Hub.SongSelect;

namespace Rondo.Game.Hub.Playlists;

// The Hub has a Widgets namespace of its own; this file means the toolkit's factory.
using Widgets = Rondo.Engine.UI.Widgets;

/// <summary>
/// The player's own playlists with a toggle for one level: put it in or take it out, make a new playlist holding
/// it, rename or delete a playlist (deleting asks first). The search field narrows the list by name.
/// </summary>
public sealed class AddToPlaylistScreen : Screen<AddToPlaylistScreen, Level>
{
    /// <summary>The delay after the last key in the search field before the list follows it.</summary>
    public const float SearchDelay = 0.3f;

    /// <summary>The rename text that deletes the playlist instead (after a confirmation).</summary>
    public const string DeleteWord = "delete";

    /// <summary>
    /// Width of the bar and the list; rows are built 40 narrower.
    /// </summary>
    public const float ListWidth = 1000;

    /// <summary>Whether the shown level is in each playlist.</summary>
    public static readonly Dictionary<Playlist, bool> ExistsInPlaylist = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The screen built last, or null once that one is destroyed.
    /// </summary>
    public static AddToPlaylistScreen? Instance { get; private set; }

    public Button? backButton;
    public Button? newPlaylistButton;
    public TextInput? searchBar;
    public Label? heading;
    public Label? emptyText;
    public ScrollView? list;
    /// <summary>
    /// A pool of rows that grows to the longest list shown and does not shrink. Row i shows the
    /// i-th listed playlist, so a row changes its playlist as the search changes.
    /// </summary>
    public readonly List<PlaylistItem> items = new();
    /// <summary>
    /// The real time at which the list follows the search field; negative while no reload is
    /// waiting.
    /// </summary>
    private double _searchAt = -1;

    public static void RegisterTemplate() => ScreenTemplates.Register(Build);

    private static AddToPlaylistScreen Build(GameObject root)
    {
        var screen = ScreenTemplates.Prepare<AddToPlaylistScreen>(root, out var content);
        screen.Content = content;
        var background = Widgets.Panel(content, "Background", HubScene.Background, radius: 0);
        background.RectTransform.Stretch();

        screen.backButton = Widgets.Button(content, "Back", new Vector2(160, 52));
        screen.backButton.RectTransform.Place(new Vector2(0, 1), new Vector2(110, -50), new Vector2(160, 52));
        Widgets.Localize(Widgets.LabelOf(screen.backButton)!, "COMMON_BACK");
        screen.heading = Widgets.Label(content, "", 30, HubColors.Title, HorizontalAlignment.Center);
        screen.heading.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(760, 48));

        var bar = Widgets.Element(content, "Bar");
        bar.Place(new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(ListWidth, 56));
        screen.searchBar = Widgets.TextInput(bar, "Search playlists", 640);
        screen.searchBar.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(320, 0), new Vector2(640, 52));
        Widgets.Localize(screen.searchBar.Placeholder!, "PLAYLIST_SEARCH_PLACEHOLDER");
        screen.newPlaylistButton = Widgets.Button(bar, "New playlist", new Vector2(320, 52));
        screen.newPlaylistButton.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-160, 0), new Vector2(320, 52));
        screen.newPlaylistButton.BaseColor = HubColors.Accent;
        Widgets.LabelOf(screen.newPlaylistButton)!.Color = HubColors.OnAccent;
        Widgets.Localize(Widgets.LabelOf(screen.newPlaylistButton)!, "PLAYLIST_NEW");

        screen.list = Widgets.ScrollView(content, new Vector2(ListWidth, 400), spacing: 8);
        screen.list.RectTransform.AnchorMin = new Vector2(0.5f, 0);
        screen.list.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        screen.list.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // Anchored to both the bottom and the top, so the height follows the content: 32 stay free
        // below, 160 above for the heading and the bar.
        screen.list.RectTransform.SetOffsets(new Vector2(-ListWidth / 2, 32), new Vector2(ListWidth / 2, -160));
        screen.emptyText = Widgets.Label(content, "No playlists yet. Make one with New playlist.", 22, UITheme.Muted, HorizontalAlignment.Center);
        screen.emptyText.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(ListWidth, 40));
        Widgets.Localize(screen.emptyText, "PLAYLIST_NONE");

        screen.backButton.Clicked += () => screen.Back();
        screen.newPlaylistButton.Clicked += screen.AskForNewPlaylist;
        // Each change moves the deadline on, so the list reloads only after a pause: keys at 10.0
        // s and 10.2 s give one reload at about 10.5 s, done by Update.
        screen.searchBar.ValueChanged += _ => screen._searchAt = Time.RealTime + SearchDelay;
        Instance = screen;
        return screen;
    }

    private static DataLibrary Library => DataLibrary.Instance ?? throw new InvalidOperationException("No library is loaded.");

    protected internal override void OnDataChanged()
    {
        if (Data is not { } level)
            return;
        if (heading is not null)
            heading.Text = Localization.Get("PLAYLIST_HEADING", level.title ?? level.relativePath);
        // Emptied first, so that neither answers for the previous level nor playlists that have
        // left the library remain. Membership goes by the level's relative path.
        ExistsInPlaylist.Clear();
        foreach (var playlist in Library.Playlists)
            ExistsInPlaylist[playlist] = playlist.levelIds.Contains(level.relativePath);
        // Has to come after the map is filled, because the rows read their check marks from it.
        ReloadPlaylists();
        if (newPlaylistButton is not null)
            UIInput.SetFocus(newPlaylistButton, reveal: false);
    }

    /// <summary>The local playlists in library order; with a search text, those whose name holds it (any case).</summary>
    public static List<Playlist> ListedPlaylists(IEnumerable<Playlist> playlists, string search)
    {
        // Both sides are lowered with the invariant culture and compared ordinally, so "RO" finds
        // "Metro" whatever the system language is.
        var needle = search.ToLowerInvariant();
        return playlists.Where(p => !p.Networked && (needle.Length == 0 || p.Name.ToLowerInvariant().Contains(needle, StringComparison.Ordinal))).ToList();
    }

    /// <summary>Rebuilds the list from the library and the search text.</summary>
    public void ReloadPlaylists()
    {
        if (list?.Content is not { } rows)
            return;
        // This reload reads the current search text, so a delayed one still waiting is dropped.
        _searchAt = -1;
        var shown = ListedPlaylists(Library.Playlists, searchBar?.Text ?? "");
        // Handlers are attached once, when a row is built. They capture the row and not a
        // playlist, so a click acts on whatever playlist the row shows by then.
        while (items.Count < shown.Count)
        {
            var item = PlaylistItem.Build(rows, ListWidth - 40);
            item.toggle!.ValueChanged += _ => Toggle(item);
            item.renameButton!.Clicked += () => AskToRename(item);
            item.deleteButton!.Clicked += () => AskToDelete(item);
            items.Add(item);
        }
        // With five rows and three matches, rows 0 to 2 are filled and rows 3 and 4 are hidden for
        // later use.
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var visible = i < shown.Count;
            item.GameObject.SetActive(visible);
            if (!visible)
                continue;
            item.playlist = shown[i];
            // A playlist without an entry in the map counts as not holding the level. No
            // animation, since the row may have shown another playlist before.
            item.Redraw(ExistsInPlaylist.GetValueOrDefault(shown[i]), animate: false);
        }
        emptyText?.GameObject.SetActive(shown.Count == 0);
    }

    /// <summary>Puts the level in the item's playlist or takes it out, and saves the playlist.</summary>
    public void Toggle(PlaylistItem item)
    {
        if (item.playlist is not { } playlist || Data is not { } level)
            return;
        // The map decides the direction, not the toggle's own value; Redraw then sets the toggle
        // without notifying, so this handler is not called again.
        var present = ExistsInPlaylist.GetValueOrDefault(playlist);
        if (present)
        {
            ExistsInPlaylist[playlist] = false;
            playlist.levelIds.Remove(level.relativePath);
        }
        else
        {
            ExistsInPlaylist[playlist] = true;
            playlist.levelIds.Add(level.relativePath);
        }
        // Runs after levelIds has changed, so that the rebuilt group sees the new content.
        RebuildShownGroup(Library, playlist);
        item.Redraw(!present, animate: true);
        Save(playlist);
    }

    // Song selection showing this very playlist would otherwise keep listing what it held before the toggle: setting
    // the group index to itself again rebuilds the shown list (a set always notifies).
    private static void RebuildShownGroup(DataLibrary library, Playlist playlist)
    {
        // Only a song selection that currently groups by playlist can be showing this one.
        if (library.SongSelection is not SongSelection selection) return;
        if (selection.SelectedGrouping != selection.GroupingMethods[SongSelection.PlaylistGroupingIndex]) return;
        // Group indices run one ahead of the library positions: the playlist at position 2 is
        // group 3. One that is not found gives -1 + 1 = 0, which the check below rejects.
        var group = IndexIn(library.Playlists, playlist) + 1;
        if (group > 0 && selection.GroupIndex == group) selection.SetGroupIndex(group);
    }

    /// <summary>
    /// Finds the playlist by reference, as the map does, so equal names cannot be mixed up; -1 when
    /// it is absent.
    /// </summary>
    private static int IndexIn(IReadOnlyList<Playlist> playlists, Playlist playlist)
    {
        for (var i = 0; i < playlists.Count; i++)
            if (ReferenceEquals(playlists[i], playlist)) return i;
        return -1;
    }

    public void AskForNewPlaylist()
    {
        // Asks only while this screen is on top, so a prompt is not stacked on another popup. The
        // level is captured now, and the new playlist gets this one even if Data changes before
        // the answer.
        if (NavigationContext?.Top != this || Data is not { } level)
            return;
        NavigationContext.Push<TextPromptPopup>(new TextPromptPopup.Options(Localization.Get("PLAYLIST_CREATE_PROMPT"),
            onComplete: name => CreatePlaylist(level, name)));
    }

    /// <summary>Makes a playlist of <paramref name="name"/> holding the level; a name whose folder exists makes nothing.</summary>
    public bool CreatePlaylist(Level level, string name)
    {
        var library = Library;
        // The folder is checked only after a playlist was made from the name, since the check
        // needs its relative path.
        if (!Playlist.TryCreateByName(name, out var playlist) || Playlist.FolderExists(library, playlist.RelativePath))
        {
            NavigationContext?.Push<MessagePopup>(Localization.Get("PLAYLIST_EXISTS", name));
            return false;
        }
        // The level and its map entry are set before the reload, so the new row appears already
        // checked. A search text that does not match the name still keeps the row hidden.
        playlist.levelIds.Add(level.relativePath);
        ExistsInPlaylist[playlist] = true;
        library.AddPlaylist(playlist);
        Save(playlist);
        ReloadPlaylists();
        return true;
    }

    /// <summary>
    /// Captures the playlist rather than the row, because a reload may give the row another
    /// playlist before the name is entered.
    /// </summary>
    public void AskToRename(PlaylistItem item)
    {
        if (NavigationContext?.Top != this || item.playlist is not { } playlist)
            return;
        NavigationContext.Push<TextPromptPopup>(new TextPromptPopup.Options(Localization.Get("PLAYLIST_RENAME_PROMPT", DeleteWord), playlist.Name,
            onComplete: name => Rename(playlist, name)));
    }

    /// <summary>Renames the playlist; the text "delete" asks to delete it instead.</summary>
    public void Rename(Playlist playlist, string name)
    {
        // The match is exact and case-sensitive: "delete" asks to delete, while "Delete" goes on
        // as a new name.
        if (name == DeleteWord)
        {
            AskToDelete(playlist);
            return;
        }
        // The map needs no update, as its keys are compared by reference and not by name. The
        // reload is needed because the new name may no longer match the search.
        var result = playlist.TryRename(name);
        if (result == RenameResult.Success)
            ReloadPlaylists();
        else if (result is RenameResult.DuplicateFolderError)
            NavigationContext?.Push<MessagePopup>(Localization.Get("PLAYLIST_EXISTS", name));
    }

    /// <summary>
    /// Entry for the row's button, which must find this screen on top. Rename calls the other
    /// overload directly from its prompt's callback, without that check.
    /// </summary>
    public void AskToDelete(PlaylistItem item)
    {
        if (NavigationContext?.Top == this && item.playlist is { } playlist)
            AskToDelete(playlist);
    }

    private void AskToDelete(Playlist playlist)
    {
        NavigationContext?.Push<ConfirmationPopup>(new ConfirmationPopup.Options(Localization.Get("PLAYLIST_DELETE_CONFIRM", playlist.Name),
            onConfirm: () =>
            {
                // Removed from the library before the reload, which lists what the library holds.
                Library.RemovePlaylist(playlist);
                ExistsInPlaylist.Remove(playlist);
                ReloadPlaylists();
            }));
    }

    /// <summary>
    /// A file or access error is logged and not thrown, so the caller goes on and the change stays
    /// in memory. Other exceptions pass through.
    /// </summary>
    private static void Save(Playlist playlist)
    {
        try
        {
            playlist.Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Saving the playlist \"{playlist.Name}\"", e);
        }
    }

    /// <summary>
    /// False when another screen is on top; otherwise the result of the pop.
    /// </summary>
    public bool Back() => NavigationContext?.Top == this && NavigationContext.Pop();

    protected override void Update()
    {
        // The reload sets the time back to -1, so one pause in typing gives one reload.
        if (_searchAt >= 0 && Time.RealTime >= _searchAt)
            ReloadPlaylists();
        // While the search field is being edited, Escape does not leave the screen.
        if (NavigationContext?.Top == this && Visible && InputSystem.GetKeyDown(Key.Escape) && !(searchBar?.IsEditing ?? false))
            Back();
    }

    protected override void OnDestroy()
    {
        // Cleared only if it still points here, so destroying an older screen does not drop a
        // newer one.
        if (Instance == this)
            Instance = null;
    }
}
