using Rondo.Core;
using Rondo.Core.Library;
using Rondo.Core.Settings;
using Rondo.Game.Gameplay.Flow;

namespace Rondo.Game.Hub.SongSelect;

/// <summary>
/// What song selection shows and does, without a window: the list of entries for the stored browsing state, the
/// selected difficulty (<see cref="Persistent.SelectedDifficulty"/>), selecting, randomising, the preview, and
/// starting a play. The screen draws it; tests drive it directly.
/// </summary>
public sealed class LevelSelectionState : IDisposable
{
    private readonly List<Difficulty> _entries = [];
    private readonly Func<double> _clock;
    private readonly Action<ValueChangedArgs<int>> _onIndexChanged;
    private readonly Action<ValueChangedArgs<string>> _onQueryChanged;
    private readonly Action<ValueChangedArgs<bool>> _onReverseChanged;
    private readonly Action _onLibraryChanged;
    private bool _disposed;

    /// <param name="selection">The browsing state and its rules.</param>
    /// <param name="preview">Plays the previews (none: silent).</param>
    /// <param name="clock">The engine clock in seconds, for the delayed releases of the preview.</param>
    public LevelSelectionState(SongSelection selection, SongPreview? preview, Func<double> clock)
    {
        Selection = selection;
        Preview = preview;
        _clock = clock;
        _onIndexChanged = _ => Reload();
        _onQueryChanged = _ => Reload();
        _onReverseChanged = _ => Reload();
        _onLibraryChanged = OnLevelsOrPlaylistsChanged;
        var state = selection.State;
        state.GroupIndex.Changed += _onIndexChanged;
        state.SortingMethodIndex.Changed += _onIndexChanged;
        state.Query.Changed += _onQueryChanged;
        state.Reverse.Changed += _onReverseChanged;
        DataLibrary.LevelsOrPlaylistsChanged += _onLibraryChanged;
    }

    /// <summary>Where the grid was scrolled to when the screen last went away (normalised, 1 = top); survives a play.</summary>
    public static float? SavedScrollPosition { get; set; }

    public SongSelection Selection { get; }

    public SongPreview? Preview { get; }

    /// <summary>The entries the grid shows, as of the last <see cref="Reload"/>.</summary>
    public IReadOnlyList<Difficulty> Entries => _entries;

    /// <summary>The selected difficulty; cleared when its level has left the library.</summary>
    public static Difficulty? Selected => Persistent.SelectedDifficulty;

    /// <summary>Raised after <see cref="Entries"/> was rebuilt.</summary>
    public event Action? Reloaded;

    /// <summary>Rebuilds <see cref="Entries"/> from the library for the current state and selection.</summary>
    public void Reload()
    {
        if (_disposed) return;
        _entries.Clear();
        _entries.AddRange(Selection.QueryLevels(Selected));
        Reloaded?.Invoke();
    }

    /// <summary>Index of <paramref name="difficulty"/> in <see cref="Entries"/>, or −1.</summary>
    public int IndexOf(Difficulty? difficulty) => difficulty is null ? -1 : _entries.IndexOf(difficulty);

    /// <summary>
    /// Makes <paramref name="difficulty"/> the selection: another level's preview starts, and when the shown list
    /// lacks it the group that holds it is shown. Listeners of the selection hear of it last, with the list ready.
    /// </summary>
    public void Select(Difficulty difficulty)
    {
        ArgumentNullException.ThrowIfNull(difficulty);
        var current = Selected;
        if (ReferenceEquals(current, difficulty)) return;
        if (current?.ParentLevel != difficulty.ParentLevel || current is null) Preview?.Play(difficulty);
        var value = Persistent.SelectedDifficultyValue;
        value.SetWithoutNotify(difficulty);
        if (IndexOf(difficulty) < 0) Selection.SetGroupIndex(Selection.SelectedGrouping.FindInGroup(difficulty));
        value.Set(difficulty);
    }

    /// <summary>Selects an entry of the shown list at random; nothing when it is empty.</summary>
    public void Randomize(Random random)
    {
        if (_entries.Count == 0) return;
        Select(_entries[random.Next(_entries.Count)]);
    }

    /// <summary>
    /// What the screen does once it is up: back from a play, the list is rebuilt and the played difficulty's preview
    /// starts; otherwise an empty list is filled and its first entry selected when nothing is.
    /// </summary>
    public void Open()
    {
        WarmUpSearch();
        if (Persistent.GameSequence?.difficulty is { } played && Selected is not null)
        {
            Reload();
            Preview?.Play(played);
            return;
        }
        if (_entries.Count == 0) Reload();
        if (Selected is null && _entries.Count > 0) Select(_entries[0]);
    }

    /// <summary>True once a screen's opening warmed the search path in this process (tests set it back).</summary>
    internal static bool SearchWarmedUp { get; set; }

    // The first search of a process cost 9–10 ms against a fraction of that for later ones, much of it the filter's
    // code compiled on the way. Once per process, while the screen opens, the library is searched for a few common
    // letters without showing it (the grid and its cover loads are not touched).
    private void WarmUpSearch()
    {
        if (SearchWarmedUp || Selection.Library is null) return;
        SearchWarmedUp = true;
        Selection.WarmUpSearch("e a", Selected);
    }

    /// <summary>
    /// Starts a play of the selected difficulty through <paramref name="start"/> (<see cref="Persistent.StartGame"/>
    /// in the game) and fades the preview out; when the play does not start after all (the player went back from a
    /// chart's error report, or it failed), the preview comes back. False when nothing is selected.
    /// </summary>
    public bool StartGame(Func<GameSequence, Task<bool>> start)
    {
        if (Selected is not { } difficulty) return false;
        Preview?.Fade(0);
        _ = Await(start(new GameSequence(difficulty)));
        return true;
    }

    private async Task Await(Task<bool> play)
    {
        var started = false;
        try
        {
            started = await play;
        }
        catch (Exception e)
        {
            // The transition has shown the player why; the log keeps it too.
            Log.Error("The play could not start", e);
        }
        if (!started && !_disposed) Preview?.Fade(1);
    }

    /// <summary>Releases the previews whose fade is over.</summary>
    public void Update() => Preview?.Update(_clock());

    /// <summary>Fades the preview out and lets it go.</summary>
    public void StopMusic() => Preview?.Stop(_clock());

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        var state = Selection.State;
        state.GroupIndex.Changed -= _onIndexChanged;
        state.SortingMethodIndex.Changed -= _onIndexChanged;
        state.Query.Changed -= _onQueryChanged;
        state.Reverse.Changed -= _onReverseChanged;
        DataLibrary.LevelsOrPlaylistsChanged -= _onLibraryChanged;
        Preview?.Dispose();
    }

    private void OnLevelsOrPlaylistsChanged()
    {
        Selection.UpdateGroupings();
        Reload();
        var selected = Selected;
        if (selected?.ParentLevel is not { } level || Selection.Library?.LevelMetadata.ContainsKey(level.relativePath) != true)
            StopMusic();
    }
}
