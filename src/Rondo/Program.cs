using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.UI;

// Samples: "--sample gallery" opens the widget gallery.
if (args.Length >= 2 && args[0] == "--sample")
{
    switch (args[1])
    {
        case "gallery":
            WidgetGallery.Register();
            return Application.Run(new ApplicationOptions { Name = "Rondo", FirstScene = WidgetGallery.SceneName, CreatePipeline = () => new RenderPipeline() });
        default:
            Console.Error.WriteLine($"Unknown sample '{args[1]}'. Samples: gallery");
            return 2;
    }
}

return 0;
