/*
 * Drives the whole song selection screen as a player would, with keys, typed text, clicks and the
 * wheel, and checks the grid, the stored settings and the navigation stack. Each test opens the
 * screen through the harness, injects input, then steps frames of 1/60 s, since input and delays
 * take effect only while frames run. Selection is read from Persistent.SelectedDifficulty, which
 * is shared by the process and outlives a single screen. Two tests also guard costs: allocations
 * on an idle screen, and the tiles and covers alive while scrolling.
 */
using System.Numerics;
using Rondo.Engine.Graphics;
using Rondo.Engine.Input;
using Rondo.Engine.Scenes;
using Rondo.Engine.UI;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub.SongSelect;
using Rondo.Game.Hub.Widgets.Images;

namespace Rondo.Game.Tests.Hub.SongSelect;

/// <summary>The screen in a headless engine over 60 generated levels, driven by scripted keys and pointers.</summary>
public sealed class SongSelectScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees another's screen or
    /// settings. Sixty levels give the grid more rows than fit, which the scrolling tests rely on.
    /// </summary>
    private readonly SongSelectHarness _h = SongSelectHarness.Start(60);

    public void Dispose() => _h.Dispose();

    [Fact]
    public void OpeningFillsTheGridAndSelectsTheFirstEntry()
    {
        _h.Open();
        Assert.Equal(_h.State.Entries.Count, _h.Grid.DataSource.Count);
        Assert.True(_h.Grid.DataSource.Count >= 60);
        Assert.Same(_h.Grid.DataSource[0], Persistent.SelectedDifficulty);
        // The side list holds all difficulties of the selected level, whichever of them the grid
        // shows.
        Assert.Equal(Persistent.SelectedDifficulty!.ParentLevel!.Difficulties.Count, _h.Screen.difficulties!.DataSource.Count);
        Assert.NotNull(_h.State.Preview!.CurrentStream);
    }

    [Fact]
    public void TheSearchAppliesOnlyAfterThreeTenthsOfASecondWithoutTyping()
    {
        _h.Open();
        var all = _h.Grid.DataSource.Count;
        var field = _h.Screen.search!.field!;
        UIInput.SetFocus(field);
        _h.Host.Input.Type("N");
        _h.Step(12); // 0.2 s
        // The second burst restarts the wait. By the check below 0.45 s have passed since the N,
        // so an unfiltered grid shows that the delay counts from the last change and not from the
        // first.
        _h.Host.Input.Type("o.");
        _h.Step(15); // 0.25 s after the last change: still waiting
        Assert.Equal(all, _h.Grid.DataSource.Count);
        Assert.Equal("", _h.Settings.SongSelect.Query.Value);
        _h.Step(5); // past 0.3 s
        Assert.Equal("No.", _h.Settings.SongSelect.Query.Value);
        // The upper bound shows that the search removed something, the lower one that the check on
        // each title below does not run over an empty list.
        Assert.InRange(_h.Grid.DataSource.Count, 1, all - 1);
        Assert.All(_h.Grid.DataSource, d => Assert.Contains("No.", d.ParentLevel!.title));

        // Clearing waits like typing does: after 17 frames (0.28 s) the old query still stands,
        // after 20 (0.33 s) it is gone.
        _h.Screen.search.Clear();
        _h.Step(17);
        Assert.Equal("No.", _h.Settings.SongSelect.Query.Value);
        _h.Step(3);
        Assert.Equal(all, _h.Grid.DataSource.Count);
    }

    [Fact]
    public void ArrowsMoveTheSelectionByTilesAndRows()
    {
        _h.Open();
        var columns = _h.Grid.ColumnCount;
        // With a single column, Right and Down would lead to the same entry and the test could not
        // tell them apart.
        Assert.True(columns >= 2);
        Press(Key.Right);
        Assert.Same(_h.Grid.DataSource[1], Persistent.SelectedDifficulty);
        Press(Key.Down);
        Assert.Same(_h.Grid.DataSource[1 + columns], Persistent.SelectedDifficulty);
        // From 1 + columns, Left leads to entry columns, the start of the second row, and Up from
        // there to entry 0.
        Press(Key.Left);
        Press(Key.Up);
        Assert.Same(_h.Grid.DataSource[0], Persistent.SelectedDifficulty);
        // There is no row above the first, so Up must leave the selection alone instead of
        // wrapping or clearing it.
        Press(Key.Up);
        Assert.Same(_h.Grid.DataSource[0], Persistent.SelectedDifficulty);
    }

    [Fact]
    public void TypingWithNothingFocusedGoesToTheSearchField()
    {
        _h.Open();
        _h.Host.Input.Type("No");
        _h.Step();
        var field = _h.Screen.search!.field!;
        Assert.Equal("No", field.Text);
        Assert.Same(field, UIInput.Focused);
        // 25 frames are about 0.42 s, enough for the search delay to run out and the query to be
        // stored.
        _h.Step(25);
        Assert.Equal("No", _h.Settings.SongSelect.Query.Value);
    }

    [Fact]
    public void ClickingATileSelectsIt()
    {
        _h.Open();
        Assert.True(_h.Grid.TryGetShownItem(2, out var tile));
        var (min, max) = tile!.RectTransform.PixelBounds();
        var centre = (min + max) / 2;
        // Press and release get a frame each, so the UI handles them as two events at the same
        // spot, which makes a click.
        _h.Host.Input.Down(1, centre);
        _h.Step();
        _h.Host.Input.Up(1, centre);
        _h.Step();
        Assert.Same(_h.Grid.DataSource[2], Persistent.SelectedDifficulty);
    }

    [Fact]
    public void EscapeLeavesTheScreenButFirstOnlyDropsTheFocus()
    {
        // A home screen goes underneath so that leaving song selection has somewhere to return to:
        // the stack goes from 2 to 1.
        _h.Navigation.Push<Rondo.Game.Hub.Home.HomeScreen>(null, animate: false);
        _h.Open();
        Assert.Equal(2, _h.Navigation.stack.Count);
        // Gives the first Escape a focus to drop; without one it would leave the screen at once.
        UIInput.SetFocus(_h.Screen.sort);
        _h.Step();
        Press(Key.Escape);
        Assert.Equal(2, _h.Navigation.stack.Count);
        Press(Key.Escape);
        _h.Step(30);
        Assert.Equal(1, _h.Navigation.stack.Count);
    }

    [Fact]
    public void AnIdleScreenAllocatesNothingPerFrame()
    {
        using var pipeline = new RenderPipeline();
        pipeline.InitializeHeadless(1280, 720);
        _h.Open();
        // Warm-up: one-time allocations, such as filling caches and growing buffers, happen here,
        // before counting starts.
        for (var i = 0; i < 120; i++)
        {
            _h.Step();
            pipeline.RenderFrame();
        }
        // This counter covers the current thread only, so stepping and rendering must both run on
        // it to be measured.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            _h.Step();
            pipeline.RenderFrame();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against a hollow pass: a frame that draws nothing would allocate nothing either.
        Assert.True(pipeline.LastDrawCalls > 0);
        Assert.True(allocated == 0, $"{allocated} bytes over 120 idle frames");
    }

    [Fact]
    public void ScrollingEndToEndKeepsTilesAndCoversBounded()
    {
        _h.Open();
        var view = _h.Grid.scrollView!;
        var maxCreated = 0;
        var maxCovers = 0;
        const int frames = 600;
        for (var pass = 0; pass < 2; pass++)
        {
            // The bound is inclusive so that the last frame gives exactly 1, and the view truly
            // reaches the end.
            for (var frame = 0; frame <= frames; frame++)
            {
                var down = (float)frame / frames;
                // Position 1 is the top and 0 the bottom. The first pass runs down and the second
                // back up: at frame 150 they stand at 0.75 and 0.25.
                view.VerticalNormalizedPosition = pass == 0 ? 1 - down : down;
                _h.Step();
                // Peaks are taken on every frame, because an excess in the middle of a scroll
                // could be gone again by the end.
                maxCreated = Math.Max(maxCreated, _h.Grid.CreatedItemCount);
                maxCovers = Math.Max(maxCovers, ImageLoader.LoadedCount);
            }
            Assert.Equal(pass == 0 ? _h.Grid.DataSource.Count - 1 : 0, pass == 0 ? _h.Grid.LastShownIndex : _h.Grid.FirstShownIndex);
        }
        // Tiles are reused, so their number follows the places on screen plus one row of spares,
        // not the number of entries.
        Assert.True(maxCreated <= _h.Grid.Layout.MaxVisibleCount + _h.Grid.ColumnCount, $"{maxCreated} tiles for {_h.Grid.Layout.MaxVisibleCount} places");
        Assert.True(maxCovers <= _h.Grid.Layout.MaxVisibleCount + ImageLoader.UnusedImagesKept + 8, $"{maxCovers} covers loaded at once");
    }

    [Fact]
    public void BackFromAPlayTheSameLevelIsSelectedAndTheGridIsWhereItWas()
    {
        _h.Open();
        // Entry 40 lies far enough down that selecting it must scroll the grid; the check against
        // 0.9 confirms this, as a grid still at the top would make the later comparison
        // meaningless.
        var chosen = _h.Grid.DataSource[40];
        _h.State.Select(chosen);
        _h.Step(40);
        var position = _h.Grid.scrollView!.VerticalNormalizedPosition;
        Assert.True(position < 0.9f);

        _h.Screen.StartGame();
        // The play scene being active is not enough: the transition must have ended as well before
        // the next scene load is started.
        Assert.True(_h.Host.StepUntil(() => SceneManager.ActiveScene.Name == Persistent.GameplaySceneName && !Rondo.Game.Hub.Transitions.SceneTransition.Transitioning, 1200));
        Assert.Same(chosen, Persistent.GameSequence!.difficulty);

        // The Hub comes back with a new navigation and a new screen.
        _h.LoadScene(SongSelectHarness.SceneName);
        _h.Open();
        Assert.Same(chosen, Persistent.SelectedDifficulty);
        // Loading the scene replaced the harness's Navigation, so Grid and State now lead to new
        // objects. The view is therefore fetched again, and a matching position means that it was
        // carried over from the old screen.
        Assert.Equal(position, _h.Grid.scrollView!.VerticalNormalizedPosition, 3);
        Assert.True(_h.Grid.TryGetShownItem(_h.Grid.SelectedIndex, out var tile));
        Assert.True(((LevelItem)tile!).outline!.Enabled);
        Assert.Same(chosen.ParentLevel, _h.State.Preview!.CurrentDifficulty!.ParentLevel);
    }

    [Fact]
    public void TheWheelScrollsTheGrid()
    {
        _h.Open();
        var view = _h.Grid.scrollView!;
        var (min, max) = _h.Grid.RectTransform.PixelBounds();
        var over = (min + max) / 2;
        _h.Host.Input.Hover(over);
        _h.Step();
        // Negative y scrolls down, which lowers the normalized position from 1.
        for (var i = 0; i < 5; i++)
        {
            _h.Host.Input.Scroll(over, new Vector2(0, -3));
            _h.Step();
        }
        _h.Step(30);
        Assert.True(view.VerticalNormalizedPosition < 0.99f, $"at {view.VerticalNormalizedPosition}");
        Assert.True(_h.Grid.FirstShownIndex > 0);
    }

    [Fact]
    public void ClickingARowOfTheDifficultyListSelectsThatDifficulty()
    {
        _h.Open();
        var list = _h.Screen.difficulties!;
        Assert.True(list.DataSource.Count >= 2);
        Assert.True(list.TryGetShownItem(1, out var row));
        var (min, max) = row!.RectTransform.PixelBounds();
        var centre = (min + max) / 2;
        _h.Host.Input.Down(1, centre);
        _h.Step();
        _h.Host.Input.Up(1, centre);
        _h.Step();
        Assert.Same(list.DataSource[1], Persistent.SelectedDifficulty);
        // The playlist grouping shows each level by the selected id: the grid holds the new selection.
        Assert.Contains(list.DataSource[1], _h.Grid.DataSource);
    }

    [Fact]
    public void TheGroupingButtonsAndTheStripSwitchWhatIsShown()
    {
        _h.Open();
        var views = _h.Screen.grouping!;
        views.typeButtons[SongSelection.DifficultyGroupingIndex].Click();
        _h.Step();
        var selection = _h.State.Selection;
        Assert.Equal(SongSelection.DifficultyGroupingIndex, _h.Settings.SongSelect.GroupingMethodIndex.Value);
        // Changing the grouping keeps the selected difficulty and moves to the group named after
        // its value, so that it stays in view.
        Assert.Equal(Persistent.SelectedDifficulty!.Value, selection.SelectedGrouping.Groups[selection.GroupIndex]);
        Assert.All(_h.Grid.DataSource, d => Assert.Equal(Persistent.SelectedDifficulty.Value, d.Value));

        // Read before the click, which changes the index that the expected neighbour is computed
        // from.
        var before = selection.GroupIndex;
        views.next!.Click();
        _h.Step();
        Assert.Equal(GroupingViews.Neighbour(before, selection.SelectedGrouping.Groups.Count, 1), selection.GroupIndex);
        Assert.Equal(selection.SelectedGrouping.Groups[selection.GroupIndex], views.current!.Text);
    }

    [Fact]
    public void TheModsButtonOpensTheModSelection()
    {
        _h.Open();
        _h.Screen.mods!.Click();
        _h.Step(30);
        Assert.IsType<Rondo.Game.SettingScreens.ModSelectionScreen>(_h.Navigation.Top);
    }

    [Fact]
    public void TheSortingWindowNamesTheMethodsAndSetsSortingAndReverse()
    {
        _h.Open();
        _h.Screen.sort!.Click();
        _h.Step(30);
        var window = _h.Navigation.Created<SortingWindow>()!;
        Assert.True(window.Visible);
        Assert.Equal(["Title", "Difficulty", "Date added", "Achievement"],
            window.methods.Select(b => Rondo.Engine.UI.Widgets.LabelOf(b)!.Text));
        var first = _h.Grid.DataSource[0];
        // Method 1 sorts by difficulty. Reversed, the first entry must be at least as hard as the
        // last; equal values are allowed because generated levels may tie.
        window.methods[1].Click();
        _h.Step();
        Assert.Equal(1, _h.Settings.SongSelect.SortingMethodIndex.Value);
        window.reverse!.IsOn = true;
        _h.Step();
        Assert.True(_h.Settings.SongSelect.Reverse.Value);
        Assert.True(Rondo.Game.Hub.SongSelect.DifficultyValues.CompareDifficultyValues(_h.Grid.DataSource[0].Value!, _h.Grid.DataSource[^1].Value!) >= 0);
        _ = first;
    }

    private void Press(Key key)
    {
        // Down and up each get their own frame, so the screen sees one full key press and two
        // presses in a row stay distinct.
        _h.Host.Input.KeyDown(key);
        _h.Step();
        _h.Host.Input.KeyUp(key);
        _h.Step();
    }
}
