using System.Globalization;
using System.Text;
using Rondo.Core.Library;

namespace Rondo.Levels;

/// <summary>
/// A mistake in what the player asked for (a level or difficulty that does not exist, a folder that is not a
/// level): the message says what to do, and it is logged without a stack trace.
/// </summary>
internal sealed class PlayerMistakeException(string message) : Exception(message);

/// <summary>
/// The level and difficulty a start plays, and the sentences that explain why none can be played: what exists
/// instead, and where a folder went that could not be installed.
/// </summary>
internal static class LevelChoice
{
    // A list longer than this would run off the screen; the rest is counted.
    private const int MaxListed = 12;

    /// <summary>The difficulty to play: the one asked for, or the level's first.</summary>
    public static Difficulty ChooseDifficulty(Level level, int? wanted)
    {
        var difficulty = wanted is { } id
            ? level.GetDifficultyOrDefault(id) ?? throw new PlayerMistakeException(MissingDifficulty(level, id))
            : level.Difficulties.FirstOrDefault() ?? throw new PlayerMistakeException(NoChart(level));
        difficulty.ParentLevel ??= level;
        return difficulty;
    }

    /// <summary>The level has no chart: and why, as far as its chart file tells (a chart author's next step).</summary>
    public static string NoChart(Level level)
    {
        var message = $"The level \"{level.relativePath}\" has no chart.";
        try
        {
            using var file = level.OpenSimaiFile();
            return file.UnreadableEncoding is { } encoding
                ? $"{message} Its chart file {level.chartFileName} is {encoding} text, which cannot be read: save it as UTF-8."
                : $"{message} Its chart file {level.chartFileName} holds no chart entry (&inote_1= to &inote_7=).";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return $"{message} Its chart file cannot be read: {e.Message}";
        }
    }

    /// <summary>The first installed level that has a chart, by folder name.</summary>
    public static Level FirstLevel(DataLibrary library) =>
        library.LevelMetadata.Values.Where(static l => l.Difficulties.Count > 0).OrderBy(static l => l.relativePath, StringComparer.Ordinal).FirstOrDefault()
        ?? throw new PlayerMistakeException(NoLevel(library.Folders.FailedPath));

    /// <summary>Nothing to play: how to install a level, and where the folders went that could not be installed.</summary>
    public static string NoLevel(string failedFolder)
    {
        var message = "No level is installed. Start with --level <folder> to install a level folder.";
        var failed = Directory.Exists(failedFolder) ? Directory.GetDirectories(failedFolder).Length : 0;
        if (failed > 0)
            message += string.Create(CultureInfo.InvariantCulture, $"\n{failed} folder(s) could not be installed and were moved to {failedFolder}.");
        return message;
    }

    /// <summary>Why <paramref name="wanted"/> is neither an installed level nor a folder, and what there is instead.</summary>
    public static string MissingLevel(string wanted, IEnumerable<string> installed, string failedFolder)
    {
        var b = new StringBuilder();
        b.Append("No level \"").Append(wanted).Append("\" is installed, and there is no such folder.");
        foreach (var moved in MovedToFailed(wanted, failedFolder))
        {
            b.Append("\nA folder of that name could not be installed and was moved to ").Append(moved.Path).Append(". ")
                .Append(moved.Reason).Append('.');
        }
        var names = installed.Order(StringComparer.Ordinal).ToList();
        if (names.Count == 0)
            b.Append("\nNo level is installed yet.");
        else
            b.Append("\nInstalled levels: ").Append(List(names)).Append('.');
        return b.ToString();
    }

    /// <summary>The level has no difficulty <paramref name="id"/>: the ones it has.</summary>
    public static string MissingDifficulty(Level level, int id)
    {
        var have = level.Difficulties.OrderBy(static d => d.ID)
            .Select(static d => d.ID.ToString(CultureInfo.InvariantCulture) + (string.IsNullOrEmpty(d.Alias) ? "" : " " + d.Alias))
            .ToList();
        var b = new StringBuilder();
        b.Append("The level \"").Append(level.relativePath).Append("\" has no difficulty ").Append(id.ToString(CultureInfo.InvariantCulture)).Append('.');
        b.Append(have.Count == 0 ? " It has no chart at all." : " It has: " + List(have) + ".");
        return b.ToString();
    }

    /// <summary>A plain sentence for a level folder that could not be installed.</summary>
    public static string InstallFailure(string folder, LevelInstallationResult result, string failedFolder)
    {
        var b = new StringBuilder();
        b.Append("The level folder \"").Append(folder).Append("\" cannot be installed. ").Append(result.Describe()).Append('.');
        if (result.Value is LevelValidationError && OneLevelDeeper(folder) is { } inner)
            b.Append("\nThe level seems to be one folder deeper: --level \"").Append(inner).Append('"');
        if (result.Value is not UnexpectedError)
            b.Append("\nA copy was left in ").Append(failedFolder).Append('.');
        return b.ToString();
    }

    /// <summary>
    /// Folders of <paramref name="failedFolder"/> that a refresh or install moved there under the name
    /// <paramref name="wanted"/> (or "wanted_1", "wanted_2" … when the name was taken), each with what it lacks.
    /// </summary>
    public static IEnumerable<(string Path, string Reason)> MovedToFailed(string wanted, string failedFolder)
    {
        if (!FolderNames.IsSingleComponent(wanted) || !Directory.Exists(failedFolder)) yield break;
        foreach (var path in Directory.EnumerateDirectories(failedFolder).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(path);
            if (name != wanted && !(name.StartsWith(wanted + "_", StringComparison.Ordinal) && int.TryParse(name.AsSpan(wanted.Length + 1), NumberStyles.None, CultureInfo.InvariantCulture, out _)))
                continue;
            var reason = Level.ValidateFolder(path) is ValidationError error
                ? error.Describe()
                : "Its chart has no title, or a level of that name was already installed";
            yield return (path, reason);
        }
    }

    private static string? OneLevelDeeper(string folder)
    {
        try
        {
            var inner = Directory.GetDirectories(folder);
            return inner.Length == 1 && Level.ValidateFolder(inner[0]) is ValidationResult ? inner[0] : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string List(IReadOnlyList<string> items) =>
        items.Count <= MaxListed
            ? string.Join(", ", items)
            : string.Join(", ", items.Take(MaxListed)) + string.Create(CultureInfo.InvariantCulture, $" and {items.Count - MaxListed} more");
}
