using Rondo.Core.Library;

namespace Rondo.Core.Tests.Library;

/// <summary>
/// The values a play takes from the container that the cache does not keep must be the container's
/// whether the level came from a refresh or from the cache of an earlier start.
/// </summary>
[Collection(LibraryCollection.Name)]
public class UnstoredValuesTests
{
    public UnstoredValuesTests() => CapturedLog.Install();

    private static async Task<Level> LevelFrom(TempLibrary temp, bool fromCache, string container)
    {
        temp.AddLevelFolder("lvl", container);
        await temp.Library.UpdateAll(null, CancellationToken.None);
        if (!fromCache)
            return temp.Library.LevelMetadata["lvl"];
        var loaded = await DataLibrary.Load(temp.Folders);
        Assert.True(loaded.IsSynchronized());
        return loaded.LevelMetadata["lvl"];
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task TheOffsetsAreTheContainersOnBothPaths(bool fromCache)
    {
        using var temp = new TempLibrary();
        var level = await LevelFrom(temp, fromCache,
            TempLibrary.Container(("title", "T"), ("first", "0.75"), ("inote_1", "1,"), ("inote_2", "1,"), ("first_2", "0.125")));
        level.localOffset = 0.5f;

        Assert.Equal(1.25f, level.GetDifficultyOrDefault(1)!.GetOffset());
        Assert.Equal(0.625f, level.GetDifficultyOrDefault(2)!.GetOffset());
        Assert.Equal(0.75f, level.offset);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task EveryDifficultyKnowsItHasAChartOnBothPaths(bool fromCache)
    {
        using var temp = new TempLibrary();
        var level = await LevelFrom(temp, fromCache, TempLibrary.Container(("title", "T"), ("inote_3", "1,"), ("inote_5", "2,")));

        level.EnsureUnstoredValues();

        Assert.All(level.Difficulties, d => Assert.True(d.HasChart));
        Assert.Equal([3, 5], level.Difficulties.Select(d => d.ID));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task AChartAndItsOffsetComeFromOneReading(bool fromCache)
    {
        using var temp = new TempLibrary();
        var level = await LevelFrom(temp, fromCache, TempLibrary.Container(("title", "T"), ("first", "0.4"), ("inote_1", "1,")));
        // The chart author edits the container while the game runs: the play reads the edit as a whole.
        File.WriteAllText(level.GetFullPath("maidata.txt"), TempLibrary.Container(("title", "T"), ("first", "0.9"), ("inote_1", "(120)1,2,E")));

        var chart = level.Difficulties[0].ReadChart();

        Assert.Equal(2, chart.noteFrames.Count);
        Assert.Equal(0.9f, level.Difficulties[0].GetOffset());
    }
}
