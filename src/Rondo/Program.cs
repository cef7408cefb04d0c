using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.UI;
using Rondo.Game.Preview;
using Rondo.Samples;

// Samples for developers: "--sample engine", "--sample graphics", "--sample theme" (note art), "--sample gallery" (interface widgets).
if (args.Length >= 2 && args[0] == "--sample")
{
    switch (args[1])
    {
        case "engine":
            return EngineSample.Run(args[2..]);
        case "graphics":
            return GraphicsSample.Run(args[2..]);
        case "theme":
            return ThemePreview.Run(args[2..]);
        case "gallery":
            WidgetGallery.Register();
            return Application.Run(new ApplicationOptions { Name = "Rondo", FirstScene = WidgetGallery.SceneName, CreatePipeline = () => new RenderPipeline() });
        default:
            Console.Error.WriteLine($"Unknown sample '{args[1]}'. Samples: engine, graphics, theme, gallery");
            return 2;
    }
}

return 0;
