/*
 * Runs a ChartReport on each path given, taking a folder to mean the maidata.txt inside it, and
 * folds the outcomes into one exit code. A file that cannot be opened does not stop the ones after
 * it.
 */
using Rondo.ChartTool;

// rondo-chart: checks chart files and explains why a chart fails.
if (args.Length == 0 || args.Any(a => a is "-h" or "--help"))
{
    Console.Error.WriteLine("usage: rondo-chart [--all-tempos] <maidata.txt | level folder>...");
    Console.Error.WriteLine("Prints each difficulty's level, note counts, tempo changes and finish time,");
    Console.Error.WriteLine("or where and why its chart fails. Exits with 1 when any chart fails.");
    return args.Length == 0 ? 2 : 0;
}

var allTempos = args.Contains("--all-tempos");
var exitCode = 0;
foreach (var arg in args.Where(a => a != "--all-tempos"))
{
    var path = Directory.Exists(arg) ? Path.Combine(arg, "maidata.txt") : arg;
    try
    {
        if (!new ChartReport(Console.Out, allTempos).Write(path))
        {
            // Max keeps a 2 from an earlier unreadable file from dropping to 1.
            exitCode = Math.Max(exitCode, 1);
        }
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"{path}: {e.Message}");
        exitCode = 2;
    }
}

return exitCode;
