using System.Text;

namespace Rondo.Core.Library.Install;

/// <summary>Everything that did not install in one run, shown to the player afterwards.</summary>
public sealed class Failures
{
    private readonly Lock _lock = new();
    private readonly List<FailedLevel> _levels = [];
    private readonly List<FailedPlaylist> _playlists = [];

    public IReadOnlyList<FailedLevel> levels
    {
        get
        {
            lock (_lock)
                return _levels.ToArray();
        }
    }

    public IReadOnlyList<FailedPlaylist> playlists
    {
        get
        {
            lock (_lock)
                return _playlists.ToArray();
        }
    }

    public bool IsEmpty
    {
        get
        {
            lock (_lock)
                return _levels.Count == 0 && _playlists.Count == 0;
        }
    }

    public void Add(FailedLevel failure)
    {
        lock (_lock)
            _levels.Add(failure);
    }

    public void Add(FailedPlaylist failure)
    {
        lock (_lock)
            _playlists.Add(failure);
    }

    /// <summary>
    /// One line per failure, levels first, each "<b>name</b><color=#CB9038>:</color> reason" and a line
    /// break. Names and reasons are archive text, so the markup characters in them are escaped.
    /// </summary>
    public string ToRichText()
    {
        var text = new StringBuilder();
        foreach (var level in levels)
            Line(level.DisplayName, level.Details.ToString());
        foreach (var playlist in playlists)
            Line(playlist.DisplayName, playlist.Details.ToString());
        return text.ToString();

        void Line(string name, string reason) =>
            text.Append("<b>").Append(Escape(name)).Append("</b><color=#CB9038>:</color> ").Append(Escape(reason)).Append('\n');
    }

    /// <summary>One plain line per failure, for the log and for screens without markup.</summary>
    public IEnumerable<string> Describe()
    {
        foreach (var level in levels)
            yield return $"{level.DisplayName}: {level.Details.Describe()}";
        foreach (var playlist in playlists)
            yield return $"{playlist.DisplayName}: {playlist.Details.Describe()}";
    }

    internal static string DisplayName(string? source, string? item, string filePath)
    {
        if (string.IsNullOrEmpty(source))
            return string.IsNullOrEmpty(item) ? Path.GetFileName(Path.TrimEndingDirectorySeparator(filePath)) : item;
        return string.IsNullOrEmpty(item) ? source : source + " / " + item;
    }

    // A name such as "<color=red>" must not restyle the popup; the markup reader takes no escapes, so the
    // bracket becomes its typographic look-alike.
    private static string Escape(string text) => text.Replace('<', '\u2039');
}
