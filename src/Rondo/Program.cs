using Rondo.Game.Preview;
using Rondo.Samples;

// Samples for developers: "--sample engine", "--sample theme" (note art).
if (args.Length >= 2 && args[0] == "--sample")
{
    switch (args[1])
    {
        case "engine":
            return EngineSample.Run(args[2..]);
        case "theme":
            return ThemePreview.Run(args[2..]);
        default:
            Console.Error.WriteLine($"Unknown sample '{args[1]}'. Samples: engine, theme");
            return 2;
    }
}

return 0;
