namespace Rondo.Core.Library;

/// <summary>Lower-case file extensions (with the dot) that a level folder's files are recognised by.</summary>
public static class KnownFileTypes
{
    /// <summary>The chart container: "maidata.txt" in any case.</summary>
    public static readonly IReadOnlyList<string> Chart = [".txt"];
    public static readonly IReadOnlyList<string> Audio = [".wav", ".mp3", ".ogg", ".flac"];
    public static readonly IReadOnlyList<string> Image = [".jpg", ".jpeg", ".png"];
    public static readonly IReadOnlyList<string> Video = [".mp4", ".wmv"];

    internal static bool Contains(IReadOnlyList<string> list, string lowerExtension)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i], lowerExtension, StringComparison.Ordinal))
                return true;
        }
        return false;
    }
}
