/*
 * Checks what happens when the Hub starts and how settings reach the engine. The Hub tests start
 * the scene through the fixture and look at the navigation stack, which Startup keeps in a static
 * field so that it outlives a scene change. The others run the locale and screen configurators
 * directly and read the engine's static state. The fixture resets the stack and the settings for
 * each test, and Dispose returns the locale to English.
 */
using Rondo.Core.Settings;
using Rondo.Engine.Localisation;
using Rondo.Engine.Scenes;
using Rondo.Game.Gameplay.Flow;
using Rondo.Game.Hub;
using Rondo.Game.Hub.Home;
using Rondo.Game.Hub.Popups;

namespace Rondo.Game.Tests.Hub;

public sealed class StartupTests : IDisposable
{
    private readonly HubFixture _f = new();

    public void Dispose()
    {
        Localization.SelectLocale(Localization.English);
        _f.Dispose();
    }

    [Fact]
    public void TheFirstVisitShowsTheHomeScreen()
    {
        _f.StartHub();
        Assert.IsType<HomeScreen>(_f.Navigation.Top);
        Assert.Equal(1, _f.Navigation.stack.Count);
        // Both names must refer to one object: later pushes then reach the kept stack without
        // being copied back.
        Assert.Same(_f.Navigation.stack, Startup.stack);
    }

    [Fact]
    public void ReturningFromAPlayShowsTheScreensOpenBeforeItWithoutANewHomeScreen()
    {
        _f.StartHub();
        _f.Navigation.Push<MessagePopup>("still here");
        _f.host.Step(30);
        // The chart has only inote_2, so difficulty 2 is the one asked for. A sequence is set to
        // make the return look like one from a real play.
        Persistent.GameSequence = new GameSequence(_f.Install("lv", "&title=L\n&inote_2=1,E\n").GetDifficultyOrDefault(2)!);

        SceneManager.LoadSceneAsync(Persistent.GameplaySceneName);
        _f.host.Step(3);
        SceneManager.LoadSceneAsync(HubScene.Name);
        _f.host.Step(30);

        // Looked up again because the Hub was loaded anew and has a new Navigation; one held from
        // before would belong to the unloaded scene.
        var navigation = _f.Navigation;
        Assert.Equal(2, navigation.stack.Count);
        Assert.IsType<MessagePopup>(navigation.Top);
        Assert.Equal("still here", ((MessagePopup)navigation.Top!).Data);
        Assert.True(navigation.Created<HomeScreen>()!.Visible);
        Assert.True(navigation.Top!.Visible);
    }

    [Fact]
    public void AHubReachedFromAPlayStartedOnTheCommandLineStillShowsTheHomeScreen()
    {
        // A sequence exists but no Hub has been open, so there are no screens to restore. The
        // sequence alone must not be taken for a return visit.
        Persistent.GameSequence = new GameSequence(_f.Install("lv", "&title=L\n&inote_2=1,E\n").GetDifficultyOrDefault(2)!);
        _f.StartHub();
        Assert.IsType<HomeScreen>(_f.Navigation.Top);
    }

    [Fact]
    public void ALevelFolderChangedSinceTheCacheIsRefreshedOnTheFirstVisit()
    {
        _f.Install("one", "&title=One\n&inote_2=1,E\n");
        // Written straight into the levels folder, past the library. Install refreshes the hash
        // but this does not, so the library is out of step until the Hub starts.
        var extra = Path.Combine(_f.library.Folders.LevelsDirectory, "added-later");
        Directory.CreateDirectory(extra);
        File.WriteAllText(Path.Combine(extra, "maidata.txt"), "&title=Added later\n&inote_2=1,E\n");
        File.WriteAllBytes(Path.Combine(extra, "track.wav"), []);
        Assert.False(_f.library.IsSynchronized());

        _f.StartHub();
        // The refresh may take several frames, so up to 600 are allowed. The result tells whether
        // the library caught up in that time.
        var sequence = _f.host.StepUntil(() => _f.library.IsSynchronized(), 600);

        Assert.True(sequence);
        Assert.True(_f.library.LevelMetadata.ContainsKey("added-later"));
    }

    [Theory]
    [InlineData(LocaleType.English, "en")]
    [InlineData(LocaleType.SimplifiedChinese, "zh-Hans")]
    [InlineData(LocaleType.TraditionalChinese, "zh-Hant")]
    [InlineData(LocaleType.Japanese, "ja")]
    [InlineData(LocaleType.Korean, "ko")]
    [InlineData(LocaleType.Vietnamese, "vi")]
    public void TheLanguageSettingSelectsTheLocaleOneBelowItsValue(LocaleType value, string code)
    {
        Persistent.Settings.System.Locale.Set(value);
        LocaleConfigurator.InitializeLocalization();
        Assert.Equal(code, Localization.SelectedLocale.Code);
        // The setting's values sit one above the list index: a value of 3 must select the locale
        // at index 2.
        Assert.Equal((int)value - 1, Localization.AvailableLocales.ToList().IndexOf(Localization.SelectedLocale));

        // Set without another InitializeLocalization, so this also proves that a later change
        // takes effect by itself.
        Persistent.Settings.System.Locale.Set(LocaleType.Default);
        Assert.Same(LocaleConfigurator.defaultLocale, Localization.SelectedLocale);
    }

    [Theory]
    [InlineData(QualityLevelType.HighQuality, 1f)]
    [InlineData(QualityLevelType.Performance, 0.5f)]
    public void TheQualityLevelSetsTheRenderScaleAndFollowsChanges(QualityLevelType level, float scale)
    {
        ScreenConfigurator.InitializeGraphics();
        // The level is set after InitializeGraphics, so the scale can be right only if the
        // configurator listens for changes.
        Persistent.Settings.Graphics.QualityLevel.Set(level);
        Assert.Equal(scale, Engine.Application.RenderScale);
        Assert.False(Engine.Application.VSync);
        Assert.Equal(Persistent.Settings.Graphics.GetSelectedRefreshRate(), Engine.Application.TargetFrameRate);
    }

    /// <summary>
    /// The quality is first clamped to 0 to 1, then halved and taken from 1. So -1 counts as 0 and
    /// gives 1, while 7 counts as 1 and gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(-1, 1f)]
    [InlineData(0, 1f)]
    [InlineData(1, 0.5f)]
    [InlineData(7, 0.5f)]
    public void RenderScaleIsOneMinusHalfTheClampedQuality(int quality, float scale) =>
        Assert.Equal(scale, ScreenConfigurator.RenderScaleFor(quality));
}
