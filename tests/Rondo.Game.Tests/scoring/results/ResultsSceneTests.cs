/*
 * Runs the results scene from its intro to the ways out of it, and checks what the ticket shows
 * against what is stored. A test makes statistics with PlayMissing and passes them to the
 * fixture's Show, which starts the scene and steps through the intro; then it reads the ticket or
 * sends input. The data folder lasts for the whole test, so a second Show is measured against the
 * records the first one saved, and the order of plays matters. Dispose fails a test that logged an
 * error it had not announced.
 */
using System.Numerics;
using Rondo.Core.Library;
using Rondo.Core.Scoring;
using Rondo.Core.Settings;
using Rondo.Engine.Input;
using Rondo.Engine.UI;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Scoring.Results;

namespace Rondo.Game.Tests.Scoring.Results;

public sealed class ResultsSceneTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance of the class for each test, so each starts with its own
    /// folder and no records.
    /// </summary>
    private readonly ResultsFixture _f = new();
    /// <summary>
    /// Parts of error messages that a test provokes on purpose. A logged error containing one of
    /// them is passed over in Dispose.
    /// </summary>
    private readonly List<string> _expectedErrors = [];

    public void Dispose()
    {
        // ToArray runs the query now. The fixture is then released before the assertion, so the
        // folder and the process-wide state are cleared even when the test fails here.
        var errors = _f.LoggedErrors.Where(e => !_expectedErrors.Any(x => e.Contains(x, StringComparison.Ordinal))).ToArray();
        _f.Dispose();
        Assert.Empty(errors);
    }

    private static string Best(double value) => AchievementText.FormatAt(value, AchievementText.FourDecimals, TicketContent.BestFontSize);

    /// <summary>
    /// The precise rate, which the tests compare with the stored one without a tolerance.
    /// </summary>
    private static double Achievement(Statistics s) => s.AchievementStats.GetAchievement(precise: true);

    /// <summary>Every note perfect except the ones <paramref name="missed"/> names.</summary>
    private Statistics PlayMissing(params int[] missed) =>
        _f.Play(JudgeData.CriticalPerfect, i => missed.Contains(i) ? JudgeData.Miss : JudgeData.CriticalPerfect);

    [Fact]
    public void AFirstPlayShowsNoBestAndTheWholeAchievementAsItsGainAndIsStored()
    {
        // Indices follow the chart frame by frame, notes before slides, so this misses the second
        // note only.
        var play = PlayMissing(1);
        _f.Show(play);
        var t = _f.Ticket;

        Assert.Equal("0<size=19.6>.0000%", t.personalBest.Text);
        Assert.Equal(AchievementText.FormatAt(Achievement(play), AchievementText.SignedFourDecimals, TicketContent.BestFontSize), t.difference.Text);
        Assert.Equal(AchievementText.FormatAt(Achievement(play), AchievementText.FourDecimals, TicketContent.AchievementFontSize), t.achievement.Text);
        Assert.True(t.Recorded);
        // The stats from before this play are empty, which is what makes it a first play.
        Assert.Equal(default, t.PreviousStats);

        // What the ticket shows is what was stored, in memory and in the saved cache.
        var stored = _f.StoredStats();
        // StoredStats loads the library again from the folder, so equality with the difficulty in
        // memory shows that the play was really saved.
        Assert.Equal(_f.Difficulty.stats, stored);
        Assert.Equal(Achievement(play), stored.achievementRate);
        Assert.Equal(play.DxScoreStats.DxScore, stored.dxScore);
        Assert.Equal(play.AchievementStats.EvaluateClearType(whilePlaying: false), stored.clearType);
        Assert.Equal(1u, stored.completePlays);
        Assert.Equal(1u, stored.clearedPlays);
        // Row 4 of the grade counts is the one for misses.
        Assert.Equal(play.JudgementStats.JudgedMissCount.ToString(), t.gradeCounts[4].Text);
        Assert.Equal(play.DxScoreStats.DxScore.ToString(), t.dxScore.Text);
        // Clears over finished plays; one miss still leaves this play cleared.
        Assert.Equal("1<color=#638AAC><size=18.2>/1", t.clearCount.Text);
    }

    [Fact]
    public void AWorsePlayShowsNoGainKeepsTheBestAndCountsThePlay()
    {
        // Nothing missed: each note gets the top grade, so no later play can beat it.
        var first = PlayMissing();
        _f.Show(first);
        // Read before the second play, because that one writes to the same records.
        var best = _f.StoredStats();

        var worse = PlayMissing(0, 1);
        _f.Show(worse);
        var t = _f.Ticket;

        // The ticket shows the best from before the play, here the same as the best after it.
        Assert.Equal(Best(Achievement(first)), t.personalBest.Text);
        Assert.Equal("", t.difference.Text);
        Assert.Equal(AchievementText.FormatAt(Achievement(worse), AchievementText.FourDecimals, TicketContent.AchievementFontSize), t.achievement.Text);
        var stored = _f.StoredStats();
        Assert.Equal(best.achievementRate, stored.achievementRate);
        Assert.Equal(best.criticalCount, stored.criticalCount);
        Assert.Equal(best.dxScore, stored.dxScore);
        Assert.Equal(best.clearType, stored.clearType);
        Assert.Equal(2u, stored.completePlays);
        // Under 80 % the play fails: the clears stay, the plays grow.
        Assert.Equal(ClearType.Failed, worse.AchievementStats.EvaluateClearType(whilePlaying: false));
        Assert.Equal(1u, stored.clearedPlays);
        Assert.Equal("1<color=#638AAC><size=18.2>/2", t.clearCount.Text);
    }

    [Fact]
    public void ABetterPlayShowsItsGainOverTheBestAndReplacesIt()
    {
        // The second play misses only note 2, which the first missed too. It is at least as good
        // on every note, so all the stored bests must be replaced.
        var first = PlayMissing(0, 1, 2);
        _f.Show(first);
        var better = PlayMissing(2);
        _f.Show(better);
        var t = _f.Ticket;

        Assert.Equal(Best(Achievement(first)), t.personalBest.Text);
        // The gain is the difference of the two precise rates, rounded only when it is formatted.
        Assert.Equal(AchievementText.FormatAt(Achievement(better) - Achievement(first), AchievementText.SignedFourDecimals, TicketContent.BestFontSize),
            t.difference.Text);
        var stored = _f.StoredStats();
        Assert.Equal(Achievement(better), stored.achievementRate);
        Assert.Equal(better.JudgementStats.JudgedCriticalCount, stored.criticalCount);
        Assert.Equal(better.DxScoreStats.DxScore, stored.dxScore);
        Assert.Equal(2u, stored.completePlays);
        // The difference starts 8 units after the personal best's own width.
        var bestRect = t.personalBest.RectTransform;
        // The width of the best changes with its digits, so the expected place is worked out from
        // the text's preferred size.
        Assert.Equal(bestRect.AnchoredPosition.X + t.personalBest.PreferredSize.X + 8, t.difference.RectTransform.AnchoredPosition.X, 3);
    }

    /// <summary>
    /// Three cases switch on a mod in the settings; "invalid" marks the statistics themselves and
    /// leaves the mods off.
    /// </summary>
    public static TheoryData<string> Cheats => ["auto", "speed", "random mirror", "invalid"];

    [Theory]
    [MemberData(nameof(Cheats))]
    public void ACheatModOrInvalidStatisticsLeaveTheStoredRecordsAlone(string cheat)
    {
        // An honest play first, with three misses, so that there is a record the next play could
        // overwrite.
        _f.Show(PlayMissing(0, 1, 2));
        var before = _f.StoredStats();
        // The raw bytes catch any change to the saved cache, including one that the stats of this
        // difficulty would not show.
        var cacheBefore = File.ReadAllBytes(_f.Library.Folders.SavePath);

        // A flawless play would beat the stored one, so unchanged records can only mean that it
        // was refused.
        var play = PlayMissing();
        switch (cheat)
        {
            case "auto": _f.Settings.Mods.Auto.Enabled = true; break;
            case "speed": _f.Settings.Mods.Speed.Enabled = true; _f.Settings.Mods.Speed.Value.Set(1.5f); break;
            case "random mirror": _f.Settings.Mods.Mirror.Enabled = true; _f.Settings.Mods.Mirror.MirrorType.Set(MirrorType.SRandom); break;
            default: play.SetInvalid(); break;
        }
        _f.Show(play);
        var t = _f.Ticket;

        Assert.False(t.Recorded);
        // Checked in three places: the difficulty in memory, a fresh load from the folder, and the
        // bytes of the save.
        Assert.Equal(before, _f.Difficulty.stats);
        Assert.Equal(before, _f.StoredStats());
        Assert.Equal(cacheBefore, File.ReadAllBytes(_f.Library.Folders.SavePath));
        // The ticket still shows the play against the best it did not replace.
        Assert.Equal(AchievementText.FormatAt(Achievement(play), AchievementText.FourDecimals, TicketContent.AchievementFontSize), t.achievement.Text);
        Assert.Equal(Best(before.achievementRate), t.personalBest.Text);
        // The refused play is not counted either: both numbers are those from before.
        Assert.Equal($"{before.clearedPlays}<color=#638AAC><size=18.2>/{before.completePlays}", t.clearCount.Text);
        Assert.Equal(1u, before.completePlays);
        // Invalid statistics come without an enabled mod, so the ticket has no chip to show for
        // them.
        Assert.Equal(cheat == "invalid" ? 0 : 1, t.Content!.Mods.Count);
    }

    [Fact]
    public void EnabledModsGetAChipEachInTheirOrderAndNoModsShowThePlaceholder()
    {
        _f.Show(PlayMissing());
        Assert.True(_f.Ticket.modPlaceholder.GameObject.ActiveInHierarchy);
        Assert.Empty(_f.Ticket.Content!.Mods);

        // Set between the two shows; the second one builds a new scene, whose ticket takes the
        // mods from the settings.
        _f.Settings.Mods.Auto.Enabled = true;
        _f.Settings.Mods.Flashlight.Enabled = true;
        _f.Show(PlayMissing());
        var t = _f.Ticket;
        Assert.False(t.modPlaceholder.GameObject.ActiveSelf);
        Assert.Equal(["Auto-play", "Flashlight"], t.Content!.Mods.Select(m => m.Text));
        // The list has other children than chips, so they are picked out by name.
        var chips = Enumerable.Range(0, t.modList.Transform.ChildCount).Select(i => t.modList.Transform.GetChild(i).GameObject).Where(g => g.Name == "Mod").ToArray();
        Assert.Equal(2, chips.Length);
        // The chips are stacked downwards, each 48 units below the one before.
        Assert.Equal(-48, chips[1].GetComponent<RectTransform>()!.AnchoredPosition.Y - chips[0].GetComponent<RectTransform>()!.AnchoredPosition.Y, 3);
    }

    [Theory]
    [InlineData(1920, 1080, TicketShape.Vertical)]
    [InlineData(2400, 1000, TicketShape.Horizontal)]
    [InlineData(1080, 1920, TicketShape.Vertical)]
    [InlineData(800, 600, TicketShape.Vertical)]
    public void TheTicketTakesTheLayoutOfTheScreenAndFitsAboveTheNavigationPanel(int width, int height, TicketShape shape)
    {
        _f.Show(PlayMissing(3), (width, height));
        var t = _f.Ticket;
        Assert.Equal(shape, t.shape);

        var (min, max) = t.RectTransform.PixelBounds();
        var (navMin, navMax) = _f.Manager.navigation.PixelBounds();
        Assert.True(min.X >= -0.5f && min.Y >= -0.5f && max.X <= width + 0.5f && max.Y <= height + 0.5f, $"ticket {min}..{max} on {width}x{height}");
        // Pixel Y grows upwards: the panel's top edge must lie below the ticket's bottom edge, and
        // the panel itself on the screen.
        Assert.True(navMin.Y >= 0 && navMax.Y < min.Y, $"panel {navMin}..{navMax} below the ticket {min}..{max}");
        Assert.Equal(ResultsManager.NavigationY, _f.Manager.navigation.AnchoredPosition.Y, 3);

        // Every view, and the flip button, lies on the ticket.
        foreach (var part in new[] { t.headerView, t.frontView, t.backView, t.tearableView,
                     t.flipButton.RectTransform, t.clearType.RectTransform, t.table[4, 4].RectTransform })
        {
            var (pMin, pMax) = part.PixelBounds();
            Assert.True(pMin.X >= min.X - 0.5f && pMin.Y >= min.Y - 0.5f && pMax.X <= max.X + 0.5f && pMax.Y <= max.Y + 0.5f,
                $"{part.GameObject.Name} {pMin}..{pMax} outside the ticket {min}..{max}");
        }
    }

    [Fact]
    public void TheIntroSlidesTheTicketInAndTurnsTheRearStampToTheFrontSide()
    {
        // Six frames only, to catch the intro on its way; the default of two seconds would let it
        // finish.
        _f.Show(PlayMissing(), seconds: 0.1f);
        var t = _f.Ticket;
        Assert.True(t.RearStampVisible);
        Assert.False(TicketBehaviour.IsShown(t.headerView) || TicketBehaviour.IsShown(t.frontView) || TicketBehaviour.IsShown(t.backView) || TicketBehaviour.IsShown(t.tearableView));
        // Half the ticket's width is where it comes to rest, so here it is still to the right of
        // its place.
        Assert.True(t.RectTransform.AnchoredPosition.X > t.Size.X / 2);
        Assert.True(_f.Manager.navigation.AnchoredPosition.Y < 0);

        // With the first 0.1 that makes 1.6 seconds, enough for the slide and the turn.
        _f.Step(1.5f);
        Assert.False(t.RearStampVisible);
        Assert.False(t.FlippedToBackside);
        Assert.True(TicketBehaviour.IsShown(t.headerView) && TicketBehaviour.IsShown(t.frontView) && TicketBehaviour.IsShown(t.tearableView));
        Assert.False(TicketBehaviour.IsShown(t.backView));
        Assert.Equal(t.Size.X / 2, t.RectTransform.AnchoredPosition.X, 2);
        // A scale of 1 shows that the turn has ended and has not left the ticket narrowed or
        // mirrored.
        Assert.Equal(1f, t.Transform.LocalScale.X, 4);
        Assert.Equal(1f, _f.Manager.background.Transform.LocalScale.X, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFlipButtonTurnsTheTicketByMouseOrTouch(bool mouse)
    {
        _f.Show(PlayMissing(4));
        var t = _f.Ticket;
        // The label names the side the button leads to: details while the front shows, brief while
        // the back does.
        Assert.Equal(TicketBehaviour.DetailsText, Widgets.LabelOf(t.flipButton)!.Text);

        _f.Tap(t.flipButton.RectTransform, mouse);
        // The tap steps one frame; the turn itself needs more time.
        _f.Step(0.5f);
        Assert.True(t.FlippedToBackside);
        Assert.True(TicketBehaviour.IsShown(t.backView));
        Assert.False(TicketBehaviour.IsShown(t.frontView));
        Assert.Equal(TicketBehaviour.BriefText, Widgets.LabelOf(t.flipButton)!.Text);
        Assert.Equal(1f, t.Transform.LocalScale.X, 4);

        // The second tap finds the button at its place on the turned ticket, so the button must
        // stay usable on both sides.
        _f.Tap(t.flipButton.RectTransform, mouse);
        _f.Step(0.5f);
        Assert.False(t.FlippedToBackside);
        Assert.True(TicketBehaviour.IsShown(t.frontView));
        Assert.Equal(TicketBehaviour.DetailsText, Widgets.LabelOf(t.flipButton)!.Text);
        // A tap on the button must not count as a way on as well.
        Assert.Equal(Persistent.ResultsSceneName, _f.ActiveScene);
    }

    [Fact]
    public void TheKeyboardReachesTheFlipButtonWithoutLeavingTheScene()
    {
        _f.Show(PlayMissing());
        var t = _f.Ticket;
        // Return alone continues to the menus, as the "enter" case below shows. With the focus on
        // the flip button the key has to go to the button and nowhere else.
        UIInput.SetFocus(t.flipButton);
        _f.PressKey(Key.Return);
        _f.Step(0.5f);
        Assert.True(t.FlippedToBackside);
        Assert.Equal(Persistent.ResultsSceneName, _f.ActiveScene);
        Assert.Equal(0, _f.HubLoads);
    }

    /// <summary>
    /// The flag is true where the way leads to the menus and false where it plays again. The "tab-"
    /// cases reach a button by keyboard focus and press it with Return.
    /// </summary>
    public static TheoryData<string, bool> WaysOn => new()
    {
        { "enter", true }, { "escape", true }, { "continue-mouse", true }, { "continue-touch", true },
        { "tab-continue", true }, { "r", false }, { "retry-mouse", false }, { "retry-touch", false }, { "tab-retry", false },
    };

    [Theory]
    [MemberData(nameof(WaysOn))]
    public void EveryWayOnContinuesToTheMenusOrRetries(string way, bool continues)
    {
        _f.Show(PlayMissing());
        var m = _f.Manager;
        switch (way)
        {
            case "enter": _f.PressKey(Key.Return); break;
            case "escape": _f.PressKey(Key.Escape); break;
            case "r": _f.PressKey(Key.R); break;
            case "continue-mouse": _f.Tap(m.continueButton.RectTransform, mouse: true); break;
            case "continue-touch": _f.Tap(m.continueButton.RectTransform, mouse: false); break;
            case "retry-mouse": _f.Tap(m.retryButton.RectTransform, mouse: true); break;
            case "tab-continue": TabTo(m.continueButton); _f.PressKey(Key.Return); break;
            case "tab-retry": TabTo(m.retryButton); _f.PressKey(Key.Return); break;
            default: _f.Tap(m.retryButton.RectTransform, mouse: false); break;
        }
        // The scenes change over several frames, so the counters mean something only once the
        // transition has ended.
        _f.StepThroughTransition();
        // One load on the expected side and none on the other: a key or tap handled twice would
        // show here.
        Assert.Equal(continues ? 1 : 0, _f.HubLoads);
        Assert.Equal(continues ? 0 : 1, _f.GameplayStarts);
        Assert.Equal(continues ? Persistent.HubSceneName : Persistent.GameplaySceneName, _f.ActiveScene);
        // Continuing keeps the played difficulty selected; retrying plays it again.
        Assert.Same(_f.Difficulty, continues ? Persistent.SelectedDifficulty : Persistent.GameSequence!.difficulty);
        // The play was recorded once, when the ticket opened; leaving must not record it again.
        Assert.Equal(1u, _f.Difficulty.stats.completePlays);
    }

    /// <summary>Moves the keyboard focus with Tab until it reaches <paramref name="target"/>.</summary>
    private void TabTo(Selectable target)
    {
        // Eight presses at most, so a target that Tab never reaches fails the assertion below and
        // does not hang the test.
        for (var i = 0; i < 8 && UIInput.Focused != target; i++)
            _f.PressKey(Key.Tab);
        Assert.Same(target, UIInput.Focused);
    }

    [Fact]
    public void WithoutAPlayTheSceneGoesStraightToTheMenus()
    {
        // Show would always set a sequence, so the scene is started directly with none.
        Persistent.GameSequence = null;
        _f.StartScene();
        _f.StepThroughTransition();
        Assert.Equal(1, _f.HubLoads);
        Assert.Equal(Persistent.HubSceneName, _f.ActiveScene);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheNoticeForTheOlderSlideRuleShowsWhenItIsOn(bool legacy)
    {
        // Set before Show, so that the scene is built with the setting in place.
        _f.Settings.Judgement.LegacySlideJudgement.Set(legacy);
        _f.Show(PlayMissing());
        Assert.Equal(legacy, _f.Manager.legacyNotice.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void ThePlayThatCouldNotRunIsExplainedAndRecordsNothing()
    {
        // No statistics but a reason: the scene gets a sequence and yet has no play to put on a
        // ticket. The small screen leaves little width for the message, which the last check
        // needs.
        _f.Show(null, (800, 600), failureReason: "The chart inote_4 has no notes to play.");
        var m = _f.Manager;
        Assert.Null(m.Ticket);
        Assert.True(m.message.GameObject.ActiveInHierarchy);
        Assert.Contains("The play could not run.\nThe chart inote_4 has no notes to play.", m.message.Text);
        Assert.Contains("R tries again", m.message.Text);
        Assert.Equal(default, _f.Difficulty.stats);
        // The preferred width is that of the text itself; it may not be wider than its box, give
        // or take half a unit.
        Assert.True(m.message.PreferredSize.X <= m.message.RectTransform.Width + 0.5f);
    }

    [Fact]
    public void RetryingAfterTheLevelFolderWentSaysTheChartFileCannotBeRead()
    {
        _f.Show(PlayMissing());
        // The ticket is already open, so only the retry needs the chart's files and meets their
        // absence.
        Directory.Delete(_f.Library.Folders.LevelsDirectory, recursive: true);
        // Announces the error that the refused start logs; Dispose would otherwise fail the test
        // over it.
        _expectedErrors.Add("The chart file cannot be read");
        _f.PressKey(Key.R);
        _f.StepThroughTransition();

        // The start refuses the play; the ticket gives way to what went wrong.
        Assert.Equal(0, _f.GameplayStarts);
        Assert.Equal(Persistent.ResultsSceneName, _f.ActiveScene);
        var m = _f.Manager;
        // The ticket still exists but is switched off, unlike after a play that could not run,
        // where there is none.
        Assert.False(m.Ticket!.GameObject.ActiveSelf);
        Assert.True(m.message.GameObject.ActiveInHierarchy);
        Assert.Contains("The play could not start again.\nThe level's files are no longer there", m.message.Text);
        Assert.Contains("The chart file cannot be read", m.message.Text);
        // A retry that never started adds nothing to the finished plays.
        Assert.Equal(1u, _f.Difficulty.stats.completePlays);
        // Still a way on: continue works.
        _f.PressKey(Key.Return);
        _f.StepThroughTransition();
        Assert.Equal(Persistent.HubSceneName, _f.ActiveScene);
    }
}
