/*
 * Builds the end screen in an 800 by 600 headless host and checks its text: what it says when a
 * replay cannot read its chart, and that long failure reasons stay inside the view. The
 * constructor publishes the test level's library, the settings and the scene builders
 * process-wide. Each test then sets Persistent.GameSequence before it starts the results scene,
 * which is the input of the screen.
 */
using Rondo.Core;
using Rondo.Core.Library;
using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Engine.Input;
using Rondo.Engine.Scenes;
using Rondo.Engine.Text;
using Rondo.Game.Gameplay.Flow;

namespace Rondo.Tests;

public sealed class EndScreenTests : IDisposable
{
    private readonly TestLevel _data = new();
    private readonly HeadlessHost _host;

    public EndScreenTests()
    {
        _host = new HeadlessHost(_data.Root, screenWidth: 800, screenHeight: 600);
        DataLibrary.SetInstance(_data.Library);
        Persistent.Initialize(_data.Root);
        Persistent.Settings = new Settings(_data.Root, UnknownDisplay.Instance);
        SceneManager.Register(Persistent.ResultsSceneName, EndScreen.Build);
        SceneManager.Register(Persistent.GameplaySceneName, static _ => { });
    }

    public void Dispose()
    {
        // The host ends before the test level is disposed, so no scene is still running on its
        // data.
        _host.Dispose();
        _data.Dispose();
    }

    [Fact]
    public void EnterAfterTheDataFolderWentSaysTheChartFileCannotBeRead()
    {
        var difficulty = LevelChoice(_data.Level, 2);
        Persistent.GameSequence = new GameSequence(difficulty) { failureReason = "A reason long enough to need the whole width of a small window, and then some more words after it." };
        _host.Start(Persistent.ResultsSceneName);
        _host.Step(2);
        var summary = Summary();
        Assert.Contains("Enter plays again", summary.Text);

        // Deleted only after the screen first offered "plays again", so it is the read set off by
        // Enter that fails.
        Directory.Delete(_data.Library.Folders.LevelsDirectory, recursive: true);
        _host.Input.KeyDown(Key.Return);
        // The free-play transition covers the screen before it reads the chart, then leaves with the error.
        Assert.True(_host.StepUntil(static () => Summary().Text.Contains("tries again", StringComparison.Ordinal), 600));

        // Summary is called anew rather than reusing the first renderer, because the failed replay
        // goes through a scene change that may replace it.
        Assert.Contains("The chart file cannot be read", Summary().Text);
        Assert.Contains("Enter tries again", Summary().Text);
    }

    [Fact]
    public void TheEndScreenTextStaysInsideASmallWindow()
    {
        var difficulty = LevelChoice(_data.Level, 2);
        // Twelve names of 25 characters joined by 11 slashes make 311 characters without a space,
        // so wrapping at spaces alone could not keep this path inside the view.
        var longPath = string.Join("/", Enumerable.Repeat("a-rather-long-folder-name", 12));
        Persistent.GameSequence = new GameSequence(difficulty) { failureReason = "The chart cannot be read: " + longPath + " and a long sentence that goes on and on past the edge." };
        _host.Start(Persistent.ResultsSceneName);
        _host.Step(2);

        var text = Summary();
        var camera = Engine.Graphics.Camera.Main!;
        // The orthographic size is half the view's height. With a size of 5 and an aspect of 4/3
        // the view would be 10 high and about 13.3 wide.
        var viewWidth = 2 * camera.OrthographicSize * camera.Aspect;
        var viewHeight = 2 * camera.OrthographicSize;
        // PreferredSize is measured before the object's scale, so it is multiplied by the scale to
        // compare with the view.
        var scale = text.Transform.LocalScale.X;
        Assert.True(text.PreferredSize.X * scale <= viewWidth, $"text {text.PreferredSize.X * scale} wide in a view {viewWidth} wide");
        Assert.True(text.PreferredSize.Y * scale <= viewHeight, $"text {text.PreferredSize.Y * scale} high in a view {viewHeight} high");
        // Guards against passing with little or no text: the long reason must really have been
        // laid out over more than eight lines.
        Assert.True(text.Layout.LineCount > 8);
    }

    private static Difficulty LevelChoice(Level level, int id) => Levels.LevelChoice.ChooseDifficulty(level, id);

    private static TextRenderer Summary()
    {
        var roots = new List<GameObject>();
        Engine.Graphics.Camera.Main!.GameObject.Scene!.GetRootGameObjects(roots);
        // Expects exactly one root object with a TextRenderer; Single throws on none or several.
        return roots.Select(static o => o.GetComponent<TextRenderer>()).Single(static t => t is not null)!;
    }
}
