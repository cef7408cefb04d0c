/*
 * Checks the arguments, hands them to LevelGenerator.Generate and reports the totals and time
 * taken. All checks come before the first write, so a bad count or seed ends with exit code 2 and
 * leaves the disk untouched.
 */
using System.Diagnostics;
using System.Globalization;
using Rondo.LevelGen;

// rondo-levelgen <data folder> [count] [seed]: writes generated level folders into <data folder>/levels.
if (args.Length < 1 || args[0] is "-h" or "--help")
{
    Console.Out.WriteLine("Usage: rondo-levelgen <data folder> [count = 2000] [seed = 1]");
    Console.Out.WriteLine("Writes <count> generated levels (gen-00000 …) into <data folder>/levels and a few playlists into <data folder>/collections.");
    return args.Length < 1 ? 2 : 0;
}
var count = 2000;
var seed = 1;
// NumberStyles.None refuses signs and spaces, and a number too large for an int fails as well.
if (args.Length >= 2 && (!int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out count) || count < 0))
{
    Console.Error.WriteLine($"The count \"{args[1]}\" is not a whole number of 0 or more.");
    return 2;
}
// Unlike the count, a seed may be negative.
if (args.Length >= 3 && !int.TryParse(args[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed))
{
    Console.Error.WriteLine($"The seed \"{args[2]}\" is not a whole number.");
    return 2;
}
var watch = Stopwatch.StartNew();
var result = LevelGenerator.Generate(args[0], count, seed);
Console.Out.WriteLine($"Wrote {result.Levels} levels to {result.LevelsFolder} and {result.Playlists} playlists in {watch.Elapsed.TotalSeconds:0.0} s.");
return 0;
