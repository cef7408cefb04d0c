/*
 * Builds a data folder of made-up levels and playlists, with Generate as the way in. One seeded
 * Random passes through Track, then Container and Title for each level, then the playlists, so
 * adding, removing or moving a single draw changes everything generated after it. Covers take no
 * draws: their size, hue and format follow from the level's index.
 */
using System.Globalization;
using System.Text;
using StbImageWriteSharp;

namespace Rondo.LevelGen;

/// <summary>
/// Writes generated level folders into a data folder's "levels" (and a few playlists into "collections"): titles and
/// artists in Latin, Japanese, Chinese and Korean script (some very long), PNG and JPEG covers of varied sizes, two to
/// five difficulties with short charts, and one short generated track per level. The same seed writes the same files.
/// </summary>
public static class LevelGenerator
{
    private static readonly string[] Latin = ["Blue", "Night", "Drive", "Echo", "Garden", "Mirror", "Signal", "Rain", "Comet", "Velvet", "Pulse", "Harbor"];
    private static readonly string[] Japanese = ["夜明け", "星の歌", "桜色", "きらきら", "ミライ", "雨上がり", "幻想曲", "花火"];
    private static readonly string[] Chinese = ["星河", "月光", "长风", "青花", "梦回", "烟雨", "云端", "流年"];
    private static readonly string[] Korean = ["별빛", "바람", "하늘", "노을", "여름밤", "꿈결", "사랑해", "봄날"];
    private static readonly string[] Artists = ["Aster", "七色ユニット", "Neon Harbor", "林小雨", "하늘소리", "DJ Comet", "Velvet Echo", "初音研究会"];
    private static readonly string[] Tags = ["pop", "rock", "anime", "game", "original", "vocal", "instrumental"];

    /// <summary>What was written.</summary>
    public sealed record Result(string LevelsFolder, int Levels, int Playlists);

    /// <summary>Writes <paramref name="count"/> level folders (named "gen-00000" on) and <paramref name="playlists"/> playlists.</summary>
    public static Result Generate(string dataFolder, int count, int seed = 1, int playlists = 6)
    {
        // A count of 0 is allowed and leaves an empty levels folder.
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var levels = Path.Combine(dataFolder, "levels");
        Directory.CreateDirectory(levels);
        var random = new Random(seed);
        // Made once, before the levels, and written unchanged into each folder.
        var track = Track(random);
        var covers = new Dictionary<(int Size, bool Jpeg, int Hue), byte[]>();
        var names = new string[count];

        for (var i = 0; i < count; i++)
        {
            var name = string.Create(CultureInfo.InvariantCulture, $"gen-{i:D5}");
            names[i] = name;
            var folder = Path.Combine(levels, name);
            Directory.CreateDirectory(folder);
            // The encoding is built with false so that no byte order mark comes before the first
            // "&".
            File.WriteAllText(Path.Combine(folder, "maidata.txt"), Container(random, i), new UTF8Encoding(false));
            File.WriteAllBytes(Path.Combine(folder, "track.wav"), track);

            // Covers come in a few sizes and hues; equal ones are encoded once.
            var jpeg = i % 3 == 1;
            // Level 7 gets a 256-pixel JPEG in hue 7. The pattern repeats every 60 levels, so at
            // most 60 covers are encoded however large the count is.
            var key = (Size: (i % 5) switch { 0 => 96, 1 => 180, 2 => 256, 3 => 400, _ => 640 }, jpeg, Hue: i % 12);
            if (!covers.TryGetValue(key, out var cover)) covers[key] = cover = Cover(key.Size, key.Hue, jpeg);
            File.WriteAllBytes(Path.Combine(folder, jpeg ? "bg.jpg" : "bg.png"), cover);
        }

        var written = 0;
        // Without levels there is nothing to list, so no playlist and no collections folder is
        // made.
        if (count > 0)
        {
            var collections = Path.Combine(dataFolder, "collections");
            for (var p = 0; p < playlists; p++)
            {
                var folder = Path.Combine(collections, string.Create(CultureInfo.InvariantCulture, $"gen-list-{p}"));
                Directory.CreateDirectory(folder);
                var ids = new StringBuilder();
                // Asks for 10 to 49 entries, capped at the number of levels. Entries are drawn
                // independently, so a level can appear twice in one list.
                var size = Math.Min(count, 10 + random.Next(40));
                for (var k = 0; k < size; k++)
                {
                    if (k > 0) ids.Append(',');
                    ids.Append('"').Append(names[random.Next(count)]).Append('"');
                }
                var title = p switch { 0 => "Favourites", 1 => "お気に入り", 2 => "练习曲", 3 => "연습", _ => "Set " + p };
                // The title and ids go into the JSON unescaped, so they must hold no quotes or
                // backslashes. With two dollar signs, single braces are plain text and double ones
                // insert a value.
                File.WriteAllText(Path.Combine(folder, "manifest.json"),
                    $$"""{"name":"{{title}}","url":null,"id":null,"levelIds":[{{ids}}]}""", new UTF8Encoding(false));
                written++;
            }
        }
        return new Result(levels, count, written);
    }

    /// <summary>
    /// The index picks one of seven title forms and the random draws fill in the words. Container
    /// adds the index after it, which makes titles unique and completes the last form: index 6 can
    /// give "Blue No. 6".
    /// </summary>
    private static string Title(Random random, int index)
    {
        string Pick(string[] words) => words[random.Next(words.Length)];
        return (index % 7) switch
        {
            0 => $"{Pick(Latin)} {Pick(Latin)}",
            1 => $"{Pick(Japanese)}{Pick(Japanese)}",
            2 => $"{Pick(Chinese)}{Pick(Chinese)}",
            3 => $"{Pick(Korean)} {Pick(Korean)}",
            4 => $"{Pick(Latin)} of the {Pick(Latin)} {Pick(Latin)} and the Very Long Name That Keeps Going",
            5 => $"{Pick(Japanese)} ~{Pick(Latin)} Mix~",
            _ => $"{Pick(Latin)} No.",
        };
    }

    private static string Container(Random random, int index)
    {
        var text = new StringBuilder();
        text.Append("&title=").Append(Title(random, index)).Append(' ').Append(index.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("&artist=").Append(Artists[random.Next(Artists.Length)]).Append('\n');
        text.Append("&des=Charter ").Append(random.Next(30).ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("&first=0\n");
        text.Append("&tags=").Append(Tags[random.Next(Tags.Length)]).Append('\n');
        // Numbers start at 1 to 3 and there are 2 to 5 difficulties, so the highest possible is 3
        // + 5 - 1 = 7.
        var first = 1 + random.Next(3);
        var difficulties = 2 + random.Next(4);
        var level = 1 + random.Next(8);
        for (var id = first; id < first + difficulties && id <= 7; id++)
        {
            var plus = random.Next(3) == 0 ? "+" : "";
            // The level starts at 1 to 8 and rises by 1 or 2 per difficulty, so a fifth one could
            // reach 8 + 4 * 2 = 16; Min holds it at 15.
            text.Append(CultureInfo.InvariantCulture, $"&lv_{id}={Math.Min(15, level)}{plus}\n");
            text.Append(CultureInfo.InvariantCulture, $"&des_{id}=Charter {random.Next(30)}\n");
            text.Append(CultureInfo.InvariantCulture, $"&inote_{id}=(120){{4}}\n");
            // Each line holds four comma-ended steps to match the {4} above: a tap, a hold and two
            // more taps, on random positions from 1 to 8.
            for (var bar = 0; bar < 4; bar++)
                text.Append(CultureInfo.InvariantCulture, $"{1 + random.Next(8)},{1 + random.Next(8)}h[4:1],{1 + random.Next(8)},{1 + random.Next(8)},\n");
            text.Append("E\n");
            level += 1 + random.Next(2);
        }
        return text.ToString();
    }

    /// <summary>Two seconds of a soft chord, 8-bit mono at 22.05 kHz (44 kB), with a fade at both ends.</summary>
    private static byte[] Track(Random random)
    {
        const int rate = 22050, seconds = 2;
        var samples = rate * seconds;
        // The 44 bytes are the WAV header and the rest is one byte per sample. The stream over
        // this array cannot grow, so the writes below must add up to exactly its length.
        var data = new byte[44 + samples];
        using var stream = new MemoryStream(data);
        using var writer = new BinaryWriter(stream);
        // The u8 literals go out as bare bytes; writing a string would put a length prefix before
        // them and break the header.
        writer.Write("RIFF"u8);
        writer.Write(36 + samples);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        // The casts to short matter: these header fields are two bytes wide, and an int would
        // shift everything after them.
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(rate);
        writer.Write(rate);
        writer.Write((short)1);
        writer.Write((short)8);
        writer.Write("data"u8);
        writer.Write(samples);
        // Gives 220, 275 or 330 Hz. The chord adds tones at 1.25 and 1.5 times the root, so 220
        // sounds with 275 and 330.
        var root = 220.0 * (1 + random.Next(3) / 4.0);
        for (var i = 0; i < samples; i++)
        {
            var t = (double)i / rate;
            // Rises from 0 to 1 over the first 0.05 s and falls back over the last, so 0.025 s
            // gives 0.5. Starting and ending near silence avoids clicks.
            var envelope = Math.Min(1, Math.Min(t / 0.05, (seconds - t) / 0.05));
            var value = (Math.Sin(2 * Math.PI * root * t) + Math.Sin(2 * Math.PI * root * 1.25 * t) + Math.Sin(2 * Math.PI * root * 1.5 * t)) / 3;
            // Eight-bit WAV samples are unsigned with silence at 128, so a swing of 60 stays
            // within 68 to 188.
            writer.Write((byte)Math.Clamp(128 + value * envelope * 60, 0, 255));
        }
        return data;
    }

    /// <summary>A square cover: a diagonal gradient in one hue with a ring, so covers tell apart at a glance.</summary>
    private static byte[] Cover(int size, int hue, bool jpeg)
    {
        var pixels = new byte[size * size * 3];
        var (r, g, b) = Hue(hue / 12.0);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Runs from 0.35 in the top left corner to just under 1 in the bottom right.
                var shade = 0.35 + 0.65 * (x + y) / (2.0 * size);
                var dx = x - size / 2.0;
                var dy = y - size / 2.0;
                var distance = Math.Sqrt(dx * dx + dy * dy) / size;
                // The ring covers distances of about 0.27 to 0.33 of the size, 108 to 132 pixels
                // in a 400-pixel cover. Where it is 1, the sums below lift all three channels to
                // white.
                var ring = Math.Abs(distance - 0.3) < 0.03 ? 1.0 : 0.0;
                var o = (y * size + x) * 3;
                pixels[o] = (byte)Math.Clamp((r * shade + ring * (1 - r * shade)) * 255, 0, 255);
                pixels[o + 1] = (byte)Math.Clamp((g * shade + ring * (1 - g * shade)) * 255, 0, 255);
                pixels[o + 2] = (byte)Math.Clamp((b * shade + ring * (1 - b * shade)) * 255, 0, 255);
            }
        }
        using var output = new MemoryStream();
        var writer = new ImageWriter();
        if (jpeg) writer.WriteJpg(pixels, size, size, ColorComponents.RedGreenBlue, output, 85);
        else writer.WritePng(pixels, size, size, ColorComponents.RedGreenBlue, output);
        return output.ToArray();
    }

    /// <summary>
    /// Turns a hue from 0 to 1 into RGB, with each channel between 0.25 and 1 so that no colour is
    /// fully saturated. Hue 0 gives k = 0 and (1, 0.25, 0.25), a red; 4/12 gives k = 2 and (0.25,
    /// 1, 0.25), a green.
    /// </summary>
    private static (double R, double G, double B) Hue(double h)
    {
        var k = h * 6;
        double F(double n) => Math.Clamp(Math.Abs((k + n) % 6 - 3) - 1, 0, 1);
        return (0.25 + 0.75 * F(0), 0.25 + 0.75 * F(4), 0.25 + 0.75 * F(2));
    }
}
