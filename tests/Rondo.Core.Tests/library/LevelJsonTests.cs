/*
 * Fixes the stored JSON form of a level as LevelJsonConverter writes and reads it. Sample supplies
 * a level with one filled and one default difficulty, which is serialised to check the round trip,
 * the member names and their order. Hand-written JSON then covers what reading does with missing,
 * unknown and wrongly typed members.
 */
using System.Text.Json;
using Rondo.Core.Library;
using Rondo.Core.Scoring;

namespace Rondo.Core.Tests.Library;

public class LevelJsonTests
{
    private static readonly JsonSerializerOptions Options = new() { Converters = { new LevelJsonConverter() } };

    /// <summary>
    /// Mixes awkward values on purpose: a null artist, an empty movie name, a negative offset and a
    /// non-ASCII title.
    /// </summary>
    private static Level Sample()
    {
        var level = new Level
        {
            remoteInfo = new LevelRemoteInfo { id = "42", server = "srv" },
            title = "曲",
            artist = null,
            charter = "c",
            previewStart = 1.5f,
            previewEnd = 11.25f,
            tags = ["a", "b"],
            localOffset = -0.01f,
            coverFileName = "bg.png",
            chartFileName = "maidata.txt",
            movieFileName = "",
            musicFileName = "track.mp3",
            relativePath = "srv.42",
        };
        var difficulty = new Difficulty(5)
        {
            Value = "13+",
            Offset = 0.125f,
            MusicOverride = "alt.ogg",
            stats = new PlayStats
            {
                clearType = ClearType.FullCombo, achievementRate = 100.4321, dxScore = 900, maxCombo = 321,
                clearedPlays = 3, completePlays = 4, totalNotesCount = 321, goodCount = 1, greatCount = 2, perfectCount = 3, criticalCount = 315,
            },
        };
        level.Difficulties.Add(difficulty);
        level.Difficulties.Add(new Difficulty(9));
        return level;
    }

    [Fact]
    public void RoundTripKeepsEverythingStored()
    {
        var text = JsonSerializer.Serialize(Sample(), Options);
        var back = JsonSerializer.Deserialize<Level>(text, Options)!;

        // Comparing the two texts covers the written members at once, without needing equality on
        // Level.
        Assert.Equal(text, JsonSerializer.Serialize(back, Options));
        // The parent is not among the stored members, so reading has to set it again.
        Assert.All(back.Difficulties, d => Assert.Same(back, d.ParentLevel));
        Assert.Equal(321, back.Difficulties[0].stats.maxCombo);
        // An offset that was never set must return as null and not as 0, since null means the
        // difficulty has none of its own.
        Assert.Null(back.Difficulties[1].Offset);
        Assert.Null(back.artist);
    }

    [Fact]
    public void MembersAreWrittenInTheirOrder()
    {
        using var document = JsonDocument.Parse(JsonSerializer.Serialize(Sample(), Options));
        var root = document.RootElement;
        Assert.Equal(["remote", "uploader_id", "title", "artist", "illustrator", "charter", "preview_start", "preview_end", "tags",
            "local_offset", "cover", "data", "movie", "music", "path", "difficulties"], root.EnumerateObject().Select(p => p.Name));
        var difficulty = root.GetProperty("difficulties")[0];
        Assert.Equal(["stats", "id", "alias", "charter", "color", "offset", "value", "music"], difficulty.EnumerateObject().Select(p => p.Name));
        Assert.Equal(["clearType", "achievementRate", "dxScore", "maxCombo", "clearedPlays", "completePlays", "totalNotesCount",
            "goodCount", "greatCount", "perfectCount", "criticalCount"], difficulty.GetProperty("stats").EnumerateObject().Select(p => p.Name));
        // Null members are written out and not skipped.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("uploader_id").ValueKind);
        // The enum is stored as its number, here 3 for FullCombo, so renumbering ClearType would
        // change the meaning of stored files.
        Assert.Equal(3, difficulty.GetProperty("stats").GetProperty("clearType").GetInt32());
    }

    [Fact]
    public void MissingMembersKeepTheDefaultsOfTheirId()
    {
        // In the second difficulty the alias comes before the id. Filling in the defaults for id 2
        // must not overwrite that explicit null, while the absent colour still gets its default.
        // Unknown members are skipped, nested values included.
        var level = JsonSerializer.Deserialize<Level>("""{"difficulties":[{"id":7,"unknown":[1,{"x":2}]},{"alias":null,"id":2}],"extra":true}""", Options)!;

        Assert.Equal(("宴", "#4F0052"), (level.Difficulties[0].Alias, level.Difficulties[0].HexColorCode));
        Assert.Null(level.Difficulties[1].Alias);
        Assert.Equal("#00C043", level.Difficulties[1].HexColorCode);
        // A missing artist gives the empty text, whereas a stored null stays null.
        Assert.Equal(("", "", ""), (level.title, level.artist, level.relativePath));
        Assert.Empty(level.tags);
        Assert.Null(JsonSerializer.Deserialize<Level>("null", Options));
    }

    [Theory]
    [InlineData("""{"title":5}""")]
    [InlineData("""{"difficulties":{}}""")]
    [InlineData("""{"difficulties":[{"id":"five"}]}""")]
    [InlineData("""{"tags":"a"}""")]
    [InlineData("[]")]
    public void WrongShapesAreRefused(string json)
    {
        // The JSON reader's getters throw InvalidOperationException on a token of the wrong kind,
        // so either type counts as a refusal. If nothing is thrown, error is null and the check
        // fails.
        var error = Record.Exception(() => JsonSerializer.Deserialize<Level>(json, Options));
        Assert.True(error is JsonException or InvalidOperationException, error?.GetType().Name);
    }
}
