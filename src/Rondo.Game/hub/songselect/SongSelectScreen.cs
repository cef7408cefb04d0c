/*
 * Builds song selection's UI tree in code and ties its widgets to one LevelSelectionState, which
 * holds the shown entries. Build makes the tree; the first OnPush creates the state and binds the
 * grid, difficulty list, search bar and group pickers to it. Each push starts a short countdown
 * that Update runs down before Open fills the grid, so filling happens after Layout has sized the
 * areas. Clicks, arrow keys and randomise go through the state, whose selection is static and
 * comes back through Persistent's changed event to enable the start button. The scroll position is
 * kept outside the screen, so it survives a play.
 */
using System.Numerics;
using Rondo.Audio;
using Rondo.Core;
using Rondo.Core.Library;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Input;
using Rondo.Engine.Text;
using Rondo.Engine.Timing;
using Rondo.Engine.Tweens;
using Rondo.Engine.UI;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub.Widgets.Images;
using Rondo.Game.Hub.Widgets.Lists;

namespace Rondo.Game.Hub.SongSelect;

using UI = Rondo.Engine.UI.Widgets;

/// <summary>
/// Song selection: the level grid of the chosen group, the group pickers, search, sorting and randomise, the
/// selected level's difficulties and the start of a play. Mouse, touch and keyboard: arrows move the selection
/// through the grid, Return plays, Escape goes back, typing goes to the search field, Tab moves between controls.
/// </summary>
public sealed class SongSelectScreen : Screen<SongSelectScreen, Difficulty>
{
    /// <summary>
    /// These are layout units shared by Build and Layout. The bar covers 10 to 74 below the top
    /// edge, the strip 84 to 140, and the main area starts at 150, so changing one moves the
    /// others.
    /// </summary>
    private const float TopBarHeight = 64, StripHeight = 56, Margin = 20, PanelWidth = 460;

    public LevelGrid? grid;
    public DifficultyList? difficulties;
    public LevelSearchBar? search;
    public GroupingViews? grouping;
    public Button? back, sort, random, mods, refresh, start, levelOptions;
    public Label? emptyText;
    public RectTransform? gridArea, panelArea, root;

    /// <summary>
    /// Shared by every instance of this screen, and replaced in AttachSelection when the settings
    /// hold another SongSelect object.
    /// </summary>
    private static SongSelection? s_selection;
    private readonly Random _random = new();
    /// <summary>
    /// Null before the first push and again after OnDestroy; the methods that use it do nothing
    /// while it is null.
    /// </summary>
    private LevelSelectionState? _state;
    /// <summary>
    /// The handler is kept in a field because OnDestroy must remove the very delegate that was
    /// added; a new lambda would not match it.
    /// </summary>
    private Action<ValueChangedArgs<Difficulty?>>? _onSelected;
    /// <summary>
    /// NaN equals nothing, not even itself, so the first Update with a root finds a different size
    /// and runs Layout.
    /// </summary>
    private Vector2 _laidOutSize = new(float.NaN);
    /// <summary>
    /// Updates left before Open runs; -1 means that none is waiting.
    /// </summary>
    private int _openInFrames = -1;
    /// <summary>
    /// Whether a control had the focus at the previous HandleKeys call, which lets Escape tell
    /// "leave the field" from "leave the screen".
    /// </summary>
    private bool _focusedBefore;

    /// <summary>The screen's state (absent until it first starts).</summary>
    public LevelSelectionState? State => _state;

    /// <summary>Registers this screen's template and the sorting window's.</summary>
    public static void RegisterTemplates()
    {
        ScreenTemplates.Register(Build);
        SortingWindow.RegisterTemplate();
    }

    /// <summary>Song selection's rules over the stored browsing state, attached to the loaded library.</summary>
    public static SongSelection AttachSelection()
    {
        var settings = Persistent.Settings;
        // Compared by reference: a selection built over an older settings object would read and
        // change state that is no longer the stored one.
        if (s_selection is null || !ReferenceEquals(s_selection.State, settings.SongSelect))
            s_selection = new SongSelection(settings.SongSelect, save: SaveSettings);
        // Without a loaded library the selection is still returned, and a later call attaches it.
        // A library that already has this selection is skipped, so its groups are not rebuilt on
        // each call.
        if (DataLibrary.Instance is { } library && !ReferenceEquals(library.SongSelection, s_selection))
        {
            library.SongSelection = s_selection;
            // Besides filling the groups, this pulls a stored group index back into range: index 7
            // with five groups in the selected grouping becomes 4.
            s_selection.UpdateGroupings();
        }
        return s_selection;
    }

    public override TweenHandle OnPush()
    {
        var animation = base.OnPush();
        EnsureState();
        // The preview was only faded to silence by OnPop, not stopped, so raising the volume
        // brings the same stream back. With no current stream this does nothing.
        _state?.Preview?.Fade(1);
        // One frame later, once the screen is laid out: fill the grid (or restore it after a play).
        _openInFrames = 1;
        return animation;
    }

    public override TweenHandle OnPop()
    {
        _state?.Preview?.Fade(0);
        SaveScroll();
        return base.OnPop();
    }

    /// <summary>Selects <paramref name="difficulty"/> (a click, the arrows, randomise).</summary>
    public void Select(Difficulty difficulty) => _state?.Select(difficulty);

    /// <summary>Starts a play of the selected difficulty; nothing without a selection.</summary>
    public void StartGame()
    {
        if (_state is null) return;
        // Saved before the game starts, while the grid still has its position; the next Open puts
        // it back.
        SaveScroll();
        _state.StartGame(static sequence => Persistent.StartGame(sequence));
    }

    public void OnRandomizeButtonClicked() => _state?.Randomize(_random);

    /// <summary>Moves the selection by <paramref name="columns"/> tiles across and <paramref name="rows"/> rows down.</summary>
    public void MoveSelection(int columns, int rows)
    {
        // The check for no entries also protects the Clamp below, which throws when its upper
        // bound is -1.
        if (_state is null || grid is null || _state.Entries.Count == 0) return;
        var index = _state.IndexOf(LevelSelectionState.Selected);
        // Tiles are numbered row by row, so one row down adds the column count. With 4 columns and
        // 8 entries, Down from 5 gives 9, clamped to 7, and Left from 4 gives 3, the end of the
        // row above. With nothing selected among the entries, any arrow picks the first one. Max
        // keeps a row step from being zero when the grid reports no columns.
        var target = index < 0 ? 0 : Math.Clamp(index + columns + rows * Math.Max(1, grid.ColumnCount), 0, _state.Entries.Count - 1);
        _state.Select(_state.Entries[target]);
    }

    protected override void Update()
    {
        if (_state is null) return;
        _state.Update();
        // Comes before Open, so the grid is filled and its scroll position restored at the size it
        // will be shown at.
        if (root is not null && root.Size != _laidOutSize) Layout(root.Size);
        // The test and the countdown are one expression. After a push the value is 1: the first
        // Update lowers it to 0, the second finds 0, lowers it to -1 and opens, and later ones
        // stop at the first test.
        if (_openInFrames >= 0 && _openInFrames-- == 0) Open();
        HandleKeys();
    }

    protected override void OnDestroy()
    {
        // The selected value is static and outlives the screen; a handler left on it would keep
        // this screen alive and go on calling it.
        if (_onSelected is not null) Persistent.SelectedDifficultyValue.Changed -= _onSelected;
        _state?.Dispose();
        _state = null;
    }

    private void EnsureState()
    {
        // Later pushes of the same instance stop here, so binding and subscribing happen once per
        // state.
        if (_state is not null) return;
        var selection = AttachSelection();
        _state = new LevelSelectionState(selection, new SongPreview(MusicLoader.Instance), static () => Time.UnscaledFrameTime);
        // The widget fields are filled by Build; the null-forgiving marks rely on the screen
        // having been made through it.
        grid!.Bind(_state);
        grid.itemClicked = Select;
        grid.BindSettings(Persistent.Settings);
        difficulties!.itemClicked = Select;
        difficulties.Bind();
        difficulties.BindSettings(Persistent.Settings);
        search!.Bind(selection);
        grouping!.Bind(selection);
        _onSelected = _ => UpdateStartButton();
        Persistent.SelectedDifficultyValue.Changed += _onSelected;
        // Needs no removal in OnDestroy, since the event belongs to the state that this screen
        // drops there.
        _state.Reloaded += UpdateEmptyText;
    }

    private void Open()
    {
        if (_state is null) return;
        // Repeated on every opening, so a library that was loaded or replaced since the state was
        // made gets the selection and its groups before the entries are read.
        AttachSelection();
        // The pattern turns away both null and an empty list; WarmUpGrid jumps to the last match
        // and needs at least one.
        if (_state.WarmUpSearch() is { Count: > 0 } matches) WarmUpGrid(matches);
        _state.Open();
        grid!.Reload();
        difficulties!.Reload();
        // Applied after Reload, so it acts on the filled grid, and cleared after use, so a later
        // opening does not jump back to an old place.
        if (LevelSelectionState.SavedScrollPosition is { } position && grid.scrollView is { } view)
        {
            view.VerticalNormalizedPosition = position;
            LevelSelectionState.SavedScrollPosition = null;
        }
        UpdateStartButton();
        UpdateEmptyText();
    }

    // The first search also ran the grid's code for a new list unoptimised the first time (tiles given other levels,
    // tiles going back to the pool). Before the grid is first filled, it shows the warm-up search's matches from both
    // ends and empties again, in one frame and with cover loads held back, so nothing of it is seen or loaded; the
    // filling that follows starts from the same empty grid and scroll position.
    private void WarmUpGrid(IReadOnlyList<Difficulty> matches)
    {
        // A grid that already shows levels is left alone, as the warm-up would empty it.
        if (grid is not { DataSource.Count: 0, scrollView: { } view }) return;
        var position = view.VerticalNormalizedPosition;
        using (CoverImage.SuppressLoads())
        {
            grid.SetDataSource(matches);
            grid.JumpToIndex(matches.Count - 1);
            grid.JumpToIndex(0);
            // Emptied inside the using block, so the warm-up's tiles are gone before cover loads
            // are allowed again.
            grid.SetDataSource([]);
        }
        // The jumps moved the view, so the position read before them is put back.
        view.VerticalNormalizedPosition = position;
    }

    private void HandleKeys()
    {
        var focused = UIInput.Focused;
        var focusedBefore = _focusedBefore;
        // Updated ahead of every early return, so the next frame compares with the true previous
        // one even when keys are ignored now.
        _focusedBefore = focused is not null;
        // The last two tests belong together, since && binds tighter than ||: being covered by
        // another screen blocks the keys only when there is a navigation context. Without one they
        // are still handled.
        if (!Visible || UIInput.KeyboardCaptured || NavigationContext?.stack.Count is { } count && !IsTop(count)) return;

        var text = InputSystem.Text;
        // A focused button does not stop typing from reaching the search field; a focused text
        // input does, as it takes the text itself. The return below keeps the same key press from
        // also acting as a shortcut.
        if (text.Length > 0 && focused is not TextInput && IsTypedText(text))
        {
            search?.TakeTyping(text);
            return;
        }
        // From here on the keys belong to the screen, so Return on a focused button does not also
        // start a play.
        if (focused is not null) return;
        if (InputSystem.GetKeyDown(Key.Left)) MoveSelection(-1, 0);
        if (InputSystem.GetKeyDown(Key.Right)) MoveSelection(1, 0);
        if (InputSystem.GetKeyDown(Key.Up)) MoveSelection(0, -1);
        if (InputSystem.GetKeyDown(Key.Down)) MoveSelection(0, 1);
        if (InputSystem.GetKeyDown(Key.Return) || InputSystem.GetKeyDown(Key.KeypadEnter)) StartGame();
        // An Escape that only took the focus away does not also leave the screen.
        if (InputSystem.GetKeyDown(Key.Escape) && !focusedBefore) NavigationContext?.Pop();
    }

    /// <summary>
    /// Compares the type of the topmost screen, not the instance. The context cannot be null here,
    /// because the count passed in was read from it.
    /// </summary>
    private bool IsTop(int count) => count > 0 && NavigationContext!.stack.screens[count - 1] == typeof(SongSelectScreen);

    private static bool IsTypedText(string text)
    {
        foreach (var c in text)
        {
            // One visible character is enough: " a" counts and is handed on whole, while a lone
            // space, Return or Tab does not open a search.
            if (!char.IsControl(c) && c != ' ') return true;
        }
        return false;
    }

    private void SaveScroll()
    {
        if (grid?.scrollView is { } view) LevelSelectionState.SavedScrollPosition = view.VerticalNormalizedPosition;
    }

    private void UpdateStartButton()
    {
        if (start is not null) start.Interactable = LevelSelectionState.Selected is not null;
    }

    private void UpdateEmptyText()
    {
        if (emptyText is not null && _state is not null) emptyText.Enabled = _state.Entries.Count == 0;
    }

    /// <summary>
    /// Given to SongSelection, which calls it after a change of grouping method. File errors are
    /// logged and go no further, so a failed save does not interrupt browsing; other exceptions
    /// pass through.
    /// </summary>
    private static void SaveSettings()
    {
        try
        {
            // The process's settings document (the one song selection's state lives in), saved where it was loaded.
            Persistent.Settings.SaveInternal();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The song selection settings could not be saved: {e.Message}");
        }
    }

    /// <summary>Side by side when the view is wide; the grid above the difficulties when it is tall.</summary>
    private void Layout(Vector2 size)
    {
        // Remembered so that Update calls Layout again only when the size differs.
        _laidOutSize = size;
        if (gridArea is null || panelArea is null) return;
        // 64 + 56 + 30 = 150: the strip ends at 140, which leaves a gap of 10. The expanded group
        // panel in Build uses the same sum and must change with it.
        var top = TopBarHeight + StripHeight + Margin * 1.5f;
        if (size.X >= size.Y)
        {
            gridArea.AnchorMin = new Vector2(0, 0);
            gridArea.AnchorMax = new Vector2(1, 1);
            // The right inset is 460 + 40 = 500. The panel reaches from 480 to 20 off the right
            // edge, so 20 stay free between the two.
            gridArea.SetOffsets(new Vector2(Margin, Margin), new Vector2(-(PanelWidth + Margin * 2), -top));
            panelArea.AnchorMin = new Vector2(1, 0);
            panelArea.AnchorMax = new Vector2(1, 1);
            panelArea.SetOffsets(new Vector2(-(PanelWidth + Margin), Margin), new Vector2(-Margin, -top));
        }
        else
        {
            // Two fifths of the height, at most 720: a height of 1280 gives 512, and 1920 would
            // give 768 and is cut to 720. The grid then starts 20 above the panel's top edge.
            var panelHeight = Math.Min(720, size.Y * 0.4f);
            gridArea.AnchorMin = new Vector2(0, 0);
            gridArea.AnchorMax = new Vector2(1, 1);
            gridArea.SetOffsets(new Vector2(Margin, panelHeight + Margin * 2), new Vector2(-Margin, -top));
            panelArea.AnchorMin = new Vector2(0, 0);
            panelArea.AnchorMax = new Vector2(1, 0);
            panelArea.SetOffsets(new Vector2(Margin, Margin), new Vector2(-Margin, Margin + panelHeight));
        }
    }

    private static SongSelectScreen Build(GameObject rootObject)
    {
        var screen = ScreenTemplates.Prepare<SongSelectScreen>(rootObject, out var content);
        screen.Content = content;
        screen.root = rootObject.GetComponent<RectTransform>();

        // Top bar: back, grouping methods, search, sorting, randomise, refresh.
        var bar = UI.Element(content, "TopBar");
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SetOffsets(new Vector2(Margin, -(TopBarHeight + Margin / 2)), new Vector2(-Margin, -Margin / 2));
        var row = bar.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10;
        row.ChildAlignment = new Vector2(0, 0.5f);
        row.ControlMainSize = true;

        screen.back = UI.Button(bar, "‹ Back", new Vector2(120, 52));
        UI.Localize(UI.LabelOf(screen.back)!, "SELECTION_BACK");
        // In the order of SongSelection.GroupingMethods: 0 is playlists, 1 is difficulty values.
        var types = new Button[2];
        types[0] = UI.Button(bar, "", new Vector2(130, 52));
        UI.Localize(UI.LabelOf(types[0])!, "SELECTION_GROUPING_COLLECTION");
        types[1] = UI.Button(bar, "", new Vector2(110, 52));
        UI.Localize(UI.LabelOf(types[1])!, "SELECTION_GROUPING_DIFFICULTY");
        screen.search = LevelSearchBar.Build(bar, 420);
        var searchLayout = screen.search.GameObject.AddComponent<LayoutElement>();
        // The search field is the one item of the bar given a flexible width here, so it takes up
        // the room the fixed-size buttons leave.
        searchLayout.FlexibleWidth = 1;
        searchLayout.PreferredWidth = 300;
        screen.sort = UI.Button(bar, "", new Vector2(110, 52));
        UI.Localize(UI.LabelOf(screen.sort)!, "SELECTION_SORTING");
        screen.random = UI.Button(bar, "", new Vector2(120, 52));
        UI.Localize(UI.LabelOf(screen.random)!, "SELECTION_RANDOM");
        screen.mods = UI.Button(bar, "", new Vector2(100, 52));
        UI.Localize(UI.LabelOf(screen.mods)!, "SELECTION_MODS");

        // The collapsed group strip and the grid of groups it expands into.
        var strip = UI.Element(content, "Groups");
        strip.AnchorMin = new Vector2(0, 1);
        strip.AnchorMax = new Vector2(1, 1);
        strip.Pivot = new Vector2(0.5f, 1);
        strip.SetOffsets(new Vector2(Margin, -(TopBarHeight + StripHeight + Margin)), new Vector2(-Margin, -(TopBarHeight + Margin)));
        var stripBack = UI.Panel(strip, "Back", SongSelectColors.Panel, 12);
        stripBack.RectTransform.Stretch();
        var views = strip.GameObject.AddComponent<GroupingViews>();
        views.typeButtons = types;
        views.previous = UI.Button(strip, "", new Vector2(260, 44));
        views.previous.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(260, 44));
        views.previous.RectTransform.Pivot = new Vector2(0, 0.5f);
        views.current = UI.Label(strip, "", 26, HubColors.Title, HorizontalAlignment.Center);
        // The insets clear the buttons on both sides. On the left, previous ends at 6 + 260 = 266.
        // On the right, expand, next (64 to 324) and refresh (330 to 510) end before 520. Resizing
        // a button means changing these too.
        views.current.RectTransform.Stretch(280, 0, 520, 0);
        views.next = UI.Button(strip, "", new Vector2(260, 44));
        views.next.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-64, 0), new Vector2(260, 44));
        views.next.RectTransform.Pivot = new Vector2(1, 0.5f);
        views.expand = UI.Button(strip, "▼", new Vector2(48, 44));
        views.expand.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(48, 44));
        views.expand.RectTransform.Pivot = new Vector2(1, 0.5f);
        screen.refresh = UI.Button(strip, "", new Vector2(180, 44));
        screen.refresh.RectTransform.Place(new Vector2(1, 0.5f), new Vector2(-330, 0), new Vector2(180, 44));
        screen.refresh.RectTransform.Pivot = new Vector2(1, 0.5f);
        UI.Localize(UI.LabelOf(screen.refresh)!, "SELECTION_REFRESH");
        UI.LabelOf(screen.refresh)!.FontSize = 18;
        screen.grouping = views;

        // Main area: the level grid and the difficulty panel.
        screen.gridArea = UI.Element(content, "GridArea");
        screen.grid = ListWidgets.Grid<LevelGrid, Difficulty>(screen.gridArea, "Levels", new Vector2(800, 600), LevelItem.Template, 18, 18, 14, 14);
        screen.grid.RectTransform.Stretch();
        screen.emptyText = UI.Label(screen.gridArea, "", 22, UITheme.Muted, HorizontalAlignment.Center);
        screen.emptyText.Wrap = true;
        screen.emptyText.RectTransform.Stretch(40, 0, 40, 0);
        UI.Localize(screen.emptyText, "SELECTION_EMPTY");

        screen.panelArea = UI.Element(content, "DifficultyPanel");
        var panel = UI.Panel(screen.panelArea, "Back", SongSelectColors.Panel, 16);
        panel.RectTransform.Stretch();
        var headerRect = UI.Element(screen.panelArea, "Header");
        headerRect.Place(new Vector2(0, 1), new Vector2(16, -16), new Vector2(150, 150));
        headerRect.Pivot = new Vector2(0, 1);
        var headerImage = headerRect.GameObject.AddComponent<Image>();
        headerImage.Color = Color.White;
        headerImage.PreserveAspect = true;
        headerImage.RaycastTarget = false;
        var header = headerRect.GameObject.AddComponent<CoverImage>();
        header.image = headerImage;
        var title = UI.Label(screen.panelArea, "", 26, UITheme.Primary1000, HorizontalAlignment.Left);
        // The texts start at 182, which is the cover's 16 + 150 plus a gap of 16. Title, artist
        // and folder name run from 24 to 122 below the top, beside the cover.
        Anchor(title.RectTransform, 182, 24, 40);
        var artist = UI.Label(screen.panelArea, "", 18, UITheme.Muted, HorizontalAlignment.Left);
        Anchor(artist.RectTransform, 182, 68, 28);
        var folder = UI.Label(screen.panelArea, "", 14, UITheme.Primary700, HorizontalAlignment.Left);
        Anchor(folder.RectTransform, 182, 100, 22);

        var list = ListWidgets.VerticalList<DifficultyList, Difficulty>(screen.panelArea, "Difficulties", new Vector2(400, 300), DifficultyItem.Template, 10, 8, 8);
        // Leaves 182 at the top for the cover and texts, and 88 at the bottom: the buttons end at
        // 16 + 60 = 76, plus a gap of 12.
        list.RectTransform.Stretch(12, 88, 12, 182);
        list.header = header;
        list.title = title;
        list.artist = artist;
        list.folderName = folder;
        screen.difficulties = list;

        screen.start = UI.Button(screen.panelArea, "", new Vector2(300, 60));
        screen.start.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(300, 60));
        screen.start.RectTransform.Pivot = new Vector2(0.5f, 0);
        screen.start.BaseColor = HubColors.Accent;
        var startLabel = UI.LabelOf(screen.start)!;
        startLabel.Color = HubColors.OnAccent;
        startLabel.FontSize = 26;
        UI.Localize(startLabel, "SELECTION_START");
        // Start shares its row with the level's options (playlists, deleting it).
        screen.start.RectTransform.AnchorMin = new Vector2(0, 0);
        screen.start.RectTransform.AnchorMax = new Vector2(1, 0);
        // The right inset of 166 is the options button's margin of 12, its width of 142 and a gap
        // of 12. Both buttons span 16 to 76 in height.
        screen.start.RectTransform.SetOffsets(new Vector2(12, 16), new Vector2(-166, 76));
        screen.levelOptions = UI.Button(screen.panelArea, "", new Vector2(142, 60));
        screen.levelOptions.RectTransform.Place(new Vector2(1, 0), new Vector2(-12, 16), new Vector2(142, 60));
        screen.levelOptions.RectTransform.Pivot = new Vector2(1, 0);
        UI.LabelOf(screen.levelOptions)!.FontSize = 18;
        UI.Localize(UI.LabelOf(screen.levelOptions)!, "SELECTION_LEVEL_OPTIONS");

        // The expanded group grid lies over the main area.
        var expanded = UI.Panel(content, "AllGroups", SongSelectColors.Panel, 16);
        var expandedRect = expanded.RectTransform;
        expandedRect.AnchorMin = new Vector2(0, 0);
        expandedRect.AnchorMax = new Vector2(1, 1);
        expandedRect.SetOffsets(new Vector2(Margin, Margin), new Vector2(-Margin, -(TopBarHeight + StripHeight + Margin * 1.5f)));
        var groups = ListWidgets.Grid<GroupingGrid, string>(expandedRect, "GroupGrid", new Vector2(800, 400), GroupItem.Template, 12, 12, 12, 12);
        groups.RectTransform.Stretch(8, 8, 8, 8);
        views.grid = groups;
        views.expandedPanel = expandedRect;

        // The handlers read NavigationContext at the click rather than while building, and do
        // nothing when there is none.
        screen.back.Clicked += () => screen.NavigationContext?.Pop();
        screen.sort.Clicked += () =>
        {
            if (screen.NavigationContext is { } navigation) SortingWindow.PushTo(navigation, AttachSelection());
        };
        screen.random.Clicked += screen.OnRandomizeButtonClicked;
        screen.mods.Clicked += () => screen.NavigationContext?.Push<SettingScreens.ModSelectionScreen>();
        screen.refresh.Clicked += () =>
        {
            if (screen.NavigationContext is { } navigation) Popups.ReloadPopupScreen.PushTo(navigation, null);
        };
        screen.levelOptions.Clicked += () =>
        {
            // A click does nothing unless a difficulty with a parent level is selected.
            if (screen.NavigationContext is { } navigation && Persistent.SelectedDifficultyValue.Value?.ParentLevel is { } level)
                Playlists.LevelOptionsPopup.PushTo(navigation, level);
        };
        screen.start.Clicked += screen.StartGame;
        return screen;
    }

    /// <summary>
    /// Stretches a text across the panel from left to 16 before the right edge, with top measured
    /// downwards. Offsets grow upwards, hence the signs: top 24 and height 40 give -64 for the
    /// lower edge and -24 for the upper.
    /// </summary>
    private static void Anchor(RectTransform rect, float left, float top, float height)
    {
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.SetOffsets(new Vector2(left, -(top + height)), new Vector2(-16, -top));
    }
}
