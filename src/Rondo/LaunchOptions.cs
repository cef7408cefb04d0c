using System.Globalization;

namespace Rondo;

/// <summary>
/// What the command line asks for: a level (installed folder name or a level folder), a difficulty, auto-play,
/// the usage text, and the files to open (every argument that is not an option: archives, deep links).
/// </summary>
internal sealed record LaunchOptions(string? Level, int? Difficulty, bool Auto, bool Help = false, IReadOnlyList<string>? Files = null)
{
    public const string Usage = """
        Usage: Rondo [options] [file ...]

          --level <name or folder>   play an installed level (its folder name under the data folder's
                                     "levels"), or install and play a level folder from elsewhere
          --difficulty <number>      the chart to play, N of the level's inote_N (1 Easy, 2 Basic,
                                     3 Advanced, 4 Expert, 5 Master, 6 Re:Master); default the first
          --auto                     auto-play
          --sample <name>            a developer sample: engine, graphics, theme, gallery
          --help                     this text

          file ...                   files to open (level archives); when Rondo is already running they
                                     are handed to the running copy

        Keys: W E D C X Z A Q play buttons 1 to 8, Escape or P pauses (then P resumes, Escape leaves
        the play), F11 full screen; after a play, Escape goes back to the menus.
        """;

    /// <summary>True when the command line asks for a play (a developer's shortcut past the Hub).</summary>
    public bool StartsPlay => Level is not null || Difficulty is not null || Auto;

    /// <summary>The files to open, in the order given.</summary>
    public IReadOnlyList<string> OpenedFiles => Files ?? [];

    /// <summary>Reads the arguments; a mistake is a value (the message for the player), not an exception.</summary>
    public static LaunchParse Parse(IReadOnlyList<string> args)
    {
        string? level = null;
        int? difficulty = null;
        var auto = false;
        var help = false;
        var files = new List<string>();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--help" or "-h" or "-?" or "/?":
                    help = true;
                    break;
                case "--level" or "--difficulty" when i + 1 >= args.Count:
                    return LaunchParse.Fail($"{arg} needs a value.");
                case "--level":
                    level = args[++i];
                    break;
                case "--difficulty":
                    if (!int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var d))
                        return LaunchParse.Fail($"--difficulty takes a number, not \"{args[i]}\".");
                    difficulty = d;
                    break;
                case "--auto":
                    auto = true;
                    break;
                case "--":
                    files.AddRange(args.Skip(i + 1));
                    i = args.Count;
                    break;
                default:
                    if (arg.StartsWith('-') && arg.Length > 1)
                        return LaunchParse.Fail($"Unknown option \"{arg}\".");
                    files.Add(arg);
                    break;
            }
        }
        return new LaunchParse(new LaunchOptions(level, difficulty, auto, help, files), null);
    }
}

/// <summary>The command line read: the options, or what is wrong with it.</summary>
internal sealed record LaunchParse(LaunchOptions? Options, string? Error)
{
    public static LaunchParse Fail(string error) => new(null, error);
}
