using BenchmarkDotNet.Running;

// Run all benchmarks, or pick with --filter, e.g. `dotnet run -c Release --project bench/Rondo.Benchmarks -- --filter '*Chart*'`.
// `-- --play-frames [level folder] [difficulty] [speed]` measures the frame times of a whole headless play instead.
if (args.Length > 0 && args[0] == "--play-frames")
    return Rondo.Benchmarks.PlayFrameTimes.Run(args[1..]);

if (args.Length > 0 && args[0] == "--first-search-spans")
    return Rondo.Benchmarks.FirstSearchSpans.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 0);

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
