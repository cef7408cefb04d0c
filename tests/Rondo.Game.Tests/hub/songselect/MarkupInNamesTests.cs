/*
 * Checks that rich-text tags typed into a difficulty alias, a level value and a playlist name come
 * out on the song selection labels as ordinary characters. The test writes such names into a
 * generated level and a playlist manifest, opens the screen over that folder, and compares what
 * each label would display with what was typed.
 */
using System.Text;
using Rondo.Engine.Text;
using Rondo.Engine.UI;
using Rondo.Game.Hub.SongSelect;
using Rondo.LevelGen;

namespace Rondo.Game.Tests.Hub.SongSelect;

/// <summary>Chart authors and players type names; markup characters in them must show as typed.</summary>
public sealed class MarkupInNamesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rondo-markup-names-" + Guid.NewGuid().ToString("N")[..8]);
    private SongSelectHarness? _h;

    public void Dispose()
    {
        _h?.Dispose();
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    [Fact]
    public void ADifficultyAliasAndAPlaylistNameWithMarkupShowAsTyped()
    {
        LevelGenerator.Generate(_root, 1, playlists: 0);
        var level = Directory.GetDirectories(Path.Combine(_root, "levels")).Single();
        var maidata = Path.Combine(level, "maidata.txt");
        File.AppendAllText(maidata, "\n&des_2=x\n&alias_2=<color=#FF0000>Red\n&lv_2=<b>13\n");
        var playlist = Path.Combine(_root, "collections", "mix");
        Directory.CreateDirectory(playlist);
        File.WriteAllText(Path.Combine(playlist, "manifest.json"),
            $$"""{"name":"<size=300>Mix","levelIds":["{{Path.GetFileName(level)}}"]}""");

        // The levels folder already exists, so the harness generates nothing; being handed a root,
        // it also leaves deleting it to Dispose above.
        _h = SongSelectHarness.Start(0, root: _root);
        _h.Open();
        _h.Screen.grouping!.SetExpanded(true);
        _h.Step(5);
        var labels = new List<Label>();
        _h.Screen.GameObject.GetComponentsInChildren(labels);
        var shown = labels.Select(Visible).ToList();

        Assert.Contains("<color=#FF0000>Red <b>13", shown);
        Assert.True(shown.Contains("<size=300>Mix"), string.Join(" | ", shown));
    }

    private static string Visible(Label label)
    {
        // With rich text on, a tag that took effect would be missing from the parser's output, so
        // raw label text alone would prove nothing.
        var visible = new StringBuilder();
        RichText.Parse(label.Text, 18, visible, []);
        return label.RichText ? visible.ToString() : label.Text;
    }
}
