using System.Globalization;

namespace Rondo;

/// <summary>What the command line asks for: a level (installed folder name or a level folder), a difficulty, auto-play.</summary>
internal sealed record LaunchOptions(string? Level, int? Difficulty, bool Auto)
{
    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        string? level = null;
        int? difficulty = null;
        var auto = false;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--level" when i + 1 < args.Count:
                    level = args[++i];
                    break;
                case "--difficulty" when i + 1 < args.Count:
                    difficulty = int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var d)
                        ? d
                        : throw new ArgumentException($"--difficulty takes a number, not \"{args[i]}\".");
                    break;
                case "--auto":
                    auto = true;
                    break;
                default:
                    throw new ArgumentException($"Unknown argument \"{args[i]}\". Use --level <folder>, --difficulty <number>, --auto.");
            }
        }
        return new LaunchOptions(level, difficulty, auto);
    }
}
