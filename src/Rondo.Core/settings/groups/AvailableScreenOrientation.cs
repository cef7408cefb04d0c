using System.ComponentModel;

namespace Rondo.Core.Settings;

/// <summary>Screen orientations offered for play; the values are the platform's orientation codes.</summary>
public enum AvailableScreenOrientation
{
    [Description("PORTRAIT")] Portrait = 1,
    [Description("PORTRAIT_FLIPPED")] PortraitUpsideDown = 2,
    [Description("LANDSCAPE_LEFT")] LandscapeLeft = 3,
    [Description("LANDSCAPE_RIGHT")] LandscapeRight = 4,
    [Description("AUTO_ROTATE")] AutoRotation = 5,
}
