/*
 * Runs the passage from the Hub into a play, and the report shown when a chart cannot be parsed.
 * The flow tests install a small level in a HubFixture, start the Hub, call Persistent.StartGame
 * and then step frames until the returned task finishes or the overlay is ready. A chart error
 * keeps the overlay up until its return button is clicked, while another failure faults the task
 * and leaves a message popup. The remaining tests call ChartErrorReport.Build directly, without
 * starting the Hub, and check its text and markup.
 */
using System.Text;
using Rondo.Core.Chart;
using Rondo.Core.Library;
using Rondo.Engine.Graphics;
using Rondo.Engine.Text;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub;
using Rondo.Game.Hub.Popups;
using Rondo.Game.Hub.Transitions;

namespace Rondo.Game.Tests.Hub;

public sealed class TransitionTests : IDisposable
{
    private readonly HubFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Hands back the task without awaiting it, because the load advances only while the test steps
    /// frames. The id must belong to a chart of the level, such as 2 for inote_2, as the result is
    /// used without a null check.
    /// </summary>
    private Task<bool> Start(Level level, int id) =>
        Persistent.StartGame(new GameSequence(level.GetDifficultyOrDefault(id)!));

    [Fact]
    public void AReadableChartLoadsThePlayUnderTheFreeplayTransitionOnce()
    {
        var level = _f.Install("good", "&title=Good\n&artist=Tests\n&inote_2=1,2,3,E\n");
        _f.StartHub();

        var first = Start(level, 2);
        var second = Start(level, 2);
        // A start requested while another is under way completes at once with a negative result,
        // before any frame is stepped. The single gameplay load counted below confirms that it was
        // not queued either.
        Assert.True(second.IsCompleted);
        Assert.False(HubFixture.LoadedBy(second));
        Assert.True(_f.host.StepUntil(() => first.IsCompleted, 600));

        Assert.True(HubFixture.LoadedBy(first));
        Assert.Equal(1, _f.gameplayLoads);
        Assert.False(SceneTransition.Transitioning);
        Assert.Null(FreeplayTransition.Current);
        Assert.NotNull(Persistent.GameSequence!.chart);
    }

    [Fact]
    public void AChartErrorStaysInTheHubWithTheReportAndReturnLetsTheNextRunWork()
    {
        var level = _f.Install("broken", "&title=Broken\n&artist=Tests\n&inote_2=1,2,\n3,4,\n5,6,9,1,2,3,4,E\n");
        _f.StartHub();

        var run = Start(level, 2);
        // The overlay exists before the error is shown, so the wait is for an interactable error
        // group, the state in which the return button can be used.
        Assert.True(_f.host.StepUntil(() => FreeplayTransition.Current?.errorGroup is { Interactable: true }, 600));
        var transition = FreeplayTransition.Current!;
        Assert.True(Visible(transition.errorMessage!.Text).Contains("Line 3"), transition.errorMessage.Text + " / " + transition.errorReason!.Text);
        Assert.Contains("### Location\nLine 3, Column", transition.ErrorContent);
        Assert.Equal(0, _f.gameplayLoads);

        transition.returnButton!.Click();
        // The run stays pending while the report is open. Clicking return ends it normally with a
        // negative result, not with an exception.
        Assert.True(_f.host.StepUntil(() => run.IsCompleted, 600));
        Assert.False(HubFixture.LoadedBy(run));
        Assert.False(SceneTransition.Transitioning);
        Assert.Equal("Hub", Rondo.Engine.Scenes.SceneManager.ActiveScene.Name);

        var good = _f.Install("good", "&title=Good\n&artist=Tests\n&inote_2=1,2,3,E\n");
        var next = Start(good, 2);
        Assert.True(_f.host.StepUntil(() => next.IsCompleted, 600));
        Assert.True(HubFixture.LoadedBy(next));
    }

    [Fact]
    public void AnErrorOtherThanTheChartsRemovesTheOverlayShowsItAndTheNextRunWorks()
    {
        var level = _f.Install("gone", "&title=Gone\n&artist=Tests\n&inote_2=1,2,3,E\n");
        _f.StartHub();
        // The folder disappears after the library listed it: reading the chart is an I/O error.
        Directory.Delete(level.GetFullPath(), recursive: true);

        var run = Start(level, 2);
        Assert.True(_f.host.StepUntil(() => run.IsCompleted, 600));

        // Unlike a chart error, this failure reaches the caller as a faulted task, whose inner
        // exception carries the same opening words as the popup.
        Assert.True(run.IsFaulted);
        var failure = run.Exception!.InnerException;
        Assert.IsType<TransitionFailedException>(failure);
        Assert.StartsWith("The chart file cannot be read", failure!.Message);
        // The task can finish before the overlay is gone and the popup is on top, so some frames
        // pass before either is checked.
        _f.host.Step(30);
        Assert.False(SceneTransition.Transitioning);
        Assert.Null(FreeplayTransition.Current);
        var popup = _f.Navigation.Top as MessagePopup;
        Assert.NotNull(popup);
        Assert.StartsWith("The chart file cannot be read", popup!.message!.Text);

        popup.Close();
        var good = _f.Install("good", "&title=Good\n&artist=Tests\n&inote_2=1,2,3,E\n");
        var next = Start(good, 2);
        Assert.True(_f.host.StepUntil(() => next.IsCompleted, 600));
        Assert.True(HubFixture.LoadedBy(next));
        Assert.Equal(1, _f.gameplayLoads);
    }

    [Fact]
    public void TheReportNamesLineThreeColumnFiveForLineTwoColumnFour()
    {
        var level = _f.Install("report", "&title=Report\n&artist=Tests\n&inote_5=1,\n2,\nabcdefgh\n");
        var difficulty = level.GetDifficultyOrDefault(5)!;
        var report = ChartErrorReport.Build(difficulty, level.relativePath, "/path/maidata.txt", new ChartFormatException(2, 4), "1,\n2,\nabcdefgh");

        Assert.Equal("<color=#CB9038>Line 3</color>  <color=#63391B>-</color>  abcd<color=#FF8888><b>e</b></color>fgh", report.Message);
        Assert.Equal("inote_5  <color=#513310>in</color>  report, ChartFormatException", report.Address);
        Assert.Equal("### File Address \n/path/maidata.txt\n### Error Type\nChartFormatException\n### Location\n"
            + "Line 3, Column 5, in inote_5 (Master)\n```\nabcdefgh\n    ^```", report.Content);
    }

    [Theory]
    [InlineData(3, 0)]
    [InlineData(2, 8)]
    [InlineData(-1, 0)]
    public void APositionOutsideTheChartLeavesTheReportEmpty(int line, int column)
    {
        var level = _f.Install("outside", "&title=Outside\n&artist=Tests\n&inote_5=1,E\n");
        var report = ChartErrorReport.Build(level.GetDifficultyOrDefault(5)!, "outside", "/p", new ChartFormatException(line, column), "1,\n2,\nabcdefgh");
        // The shared Empty instance is expected, so callers may compare by reference to see that
        // there is no report.
        Assert.Same(ChartErrorReport.Empty, report);
    }

    [Theory]
    [InlineData("1,2</color><size=300>3<b>,4")]
    [InlineData("<<color=#00FF00>>1,")]
    [InlineData("1<")]
    public void AChartLineWithMarkupShowsAsItStands(string line)
    {
        var level = _f.Install("markup", "&title=Markup\n&artist=Tests\n&inote_5=1,E\n");
        // Each column is tried, so the highlight also lands on the angle brackets and inside the
        // tags, where splitting the line could turn chart text into live markup.
        for (var column = 0; column < line.Length; column++)
        {
            var report = ChartErrorReport.Build(level.GetDifficultyOrDefault(5)!, "a<b>", "/p", new ChartFormatException(0, column), line);
            var visible = new StringBuilder();
            var runs = new List<TextRun>();
            RichText.Parse(report.Message, 20, visible, runs);
            Assert.Equal("Line 1  -  " + line, visible.ToString());
            // Only the offending character is highlighted, and nothing in the line changes the size.
            Assert.True(Color.TryParseHex("#FF8888", out var red));
            var highlighted = runs.Where(r => r.Color == red).ToList();
            Assert.Single(highlighted);
            Assert.Equal(("Line 1  -  ".Length + column, 1), (highlighted[0].Start, highlighted[0].Length));
            Assert.All(runs, static r => Assert.Equal(20, r.Size));
            // The same builder and list are passed again. The next assertion expects the address
            // alone, so it relies on Parse replacing their earlier content.
            RichText.Parse(report.Address, 20, visible, runs);
            Assert.Equal("inote_5  in  a<b>, ChartFormatException", visible.ToString());
        }
    }

    /// <summary>
    /// Drops the markup by parsing it, so a test can look for words that color tags would otherwise
    /// split.
    /// </summary>
    private static string Visible(string rich)
    {
        var visible = new StringBuilder();
        RichText.Parse(rich, 20, visible, []);
        return visible.ToString();
    }
}
