/*
 * Writes a reproducible level library to disk for benchmarks that need many levels. Create empties
 * the root, writes the level folders, then the playlists that refer to them by folder name.
 * Container produces the text of one level and is also called by the install benchmark with its
 * own random source. Every random choice comes from one seeded sequence, so adding or removing a
 * draw changes everything generated after it.
 */
using System.Text;
using Rondo.Core.Library;

namespace Rondo.Benchmarks;

/// <summary>
/// A data folder filled with generated levels: small containers shaped like real ones (metadata,
/// two to four difficulties with short charts), a tiny track and cover, and a few playlists.
/// </summary>
internal static class GeneratedLibrary
{
    private static readonly string[] Words = ["Sky", "Night", "星", "Rain", "Drive", "夜明け", "Echo", "Blue", "Fire", "Garden", "Mirror", "Signal"];
    private static readonly string[] Tags = ["pop", "rock", "anime", "game", "original", "vocal", "instrumental"];

    public static LibraryFolders Create(string root, int levels, int playlists = 20)
    {
        // Deletes the whole root with its contents, so the caller must pass a folder that holds
        // nothing worth keeping.
        if (Directory.Exists(root))
            Directory.Delete(root, recursive: true);
        var folders = new LibraryFolders(root);
        Directory.CreateDirectory(folders.LevelsDirectory);
        Directory.CreateDirectory(folders.PlaylistsDirectory);

        var random = new Random(1234);
        var names = new List<string>(levels);
        for (var i = 0; i < levels; i++)
        {
            var name = $"level-{i:D5}";
            names.Add(name);
            var folder = Path.Combine(folders.LevelsDirectory, name);
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "maidata.txt"), Container(random, i), Encoding.UTF8);
            // Track and cover are just zero bytes: they exist for a library scan but cannot be
            // decoded.
            File.WriteAllBytes(Path.Combine(folder, "track.mp3"), new byte[64]);
            File.WriteAllBytes(Path.Combine(folder, "bg.png"), new byte[32]);
        }

        for (var p = 0; p < playlists; p++)
        {
            var folder = Path.Combine(folders.PlaylistsDirectory, $"list-{p:D2}");
            Directory.CreateDirectory(folder);
            // Draws 30 names with repetition, so a playlist can list a level twice. With no levels
            // the index would throw, so playlists need at least one level.
            var ids = string.Join(",", Enumerable.Range(0, 30).Select(_ => $"\"{names[random.Next(names.Count)]}\""));
            File.WriteAllText(Path.Combine(folder, Playlist.ManifestFileName), $$"""{"url":null,"id":null,"levelIds":[{{ids}}],"name":"List {{p}}"}""");
        }
        return folders;
    }

    /// <summary>
    /// The index ends the title, which keeps titles distinct even when the random words repeat.
    /// </summary>
    internal static string Container(Random random, int index)
    {
        string Word() => Words[random.Next(Words.Length)];
        var text = new StringBuilder();
        text.Append($"&title={Word()} {Word()} {index}\r\n");
        text.Append($"&artist={Word()} feat. {Word()}\r\n");
        text.Append($"&des=Charter{random.Next(50)}\r\n");
        text.Append($"&first={random.NextDouble():F3}\r\n");
        text.Append($"&demo_seek={random.Next(30, 90)}\r\n&demo_len=15\r\n");
        text.Append($"&tags={Tags[random.Next(Tags.Length)]},{Tags[random.Next(Tags.Length)]}\r\n");
        var first = random.Next(1, 4);
        // The upper bound is drawn again on each pass. The first two ids always pass, the third
        // passes on a draw of 3 or 4, the fourth only on a 4, and a fifth never does: two to four
        // difficulties, with ids between 1 and 6.
        for (var id = first; id < first + random.Next(2, 5); id++)
        {
            text.Append($"&lv_{id}={random.Next(1, 15)}{(random.Next(3) == 0 ? "+" : "")}\r\n");
            // The doubled braces write a literal {4} after the random number in parentheses.
            text.Append($"&inote_{id}=({random.Next(100, 200)}){{4}}\r\n");
            // Next excludes its upper bound, so the positions run from 1 to 8. Each of the 16
            // lines holds four comma-terminated entries.
            for (var bar = 0; bar < 16; bar++)
                text.Append($"{random.Next(1, 9)},{random.Next(1, 9)}h[4:1],{random.Next(1, 9)}-{random.Next(1, 9)}[4:1],{random.Next(1, 9)}b,\r\n");
            text.Append("E\r\n");
        }
        return text.ToString();
    }
}
