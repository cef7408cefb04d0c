namespace Rondo.Core.Library;

/// <summary>
/// The files of a level folder that the game uses, found by one rule shared by validation and the
/// folder scan: the exact stem in any case with a known extension. Among several candidates the
/// container "maidata.txt" itself wins; otherwise the last name in ordinal order, so the choice does
/// not depend on how the file system lists the folder.
/// </summary>
internal readonly record struct LevelFiles(string? Chart, string? Music, string? Cover, string? Movie)
{
    public const string PreferredChartName = "maidata.txt";

    /// <summary>Scans the files directly in <paramref name="folder"/>; file-system errors reach the caller.</summary>
    public static LevelFiles Scan(string folder)
    {
        var names = new List<string>();
        foreach (var path in Directory.EnumerateFiles(folder))
            names.Add(Path.GetFileName(path));
        names.Sort(StringComparer.Ordinal);

        string? chart = null, music = null, cover = null, movie = null;
        foreach (var name in names)
        {
            var stem = Path.GetFileNameWithoutExtension(name).ToLowerInvariant();
            var extension = Path.GetExtension(name).ToLowerInvariant();
            switch (stem)
            {
                case Level.MaidataKey when KnownFileTypes.Contains(KnownFileTypes.Chart, extension):
                    if (!string.Equals(chart, PreferredChartName, StringComparison.Ordinal))
                        chart = name;
                    break;
                case Level.TrackKey when KnownFileTypes.Contains(KnownFileTypes.Audio, extension):
                    music = name;
                    break;
                case Level.BackgroundKey when KnownFileTypes.Contains(KnownFileTypes.Image, extension):
                    cover = name;
                    break;
                case Level.MovieKey or Level.MovieKeyCommon when KnownFileTypes.Contains(KnownFileTypes.Video, extension):
                    movie = name;
                    break;
            }
        }
        return new LevelFiles(chart, music, cover, movie);
    }
}
