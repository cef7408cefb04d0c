using Rondo.Core.Settings;
using Rondo.Engine;
using Rondo.Game.Gameplay.Flow;

namespace Rondo.Game.Hub;

/// <summary>
/// The display settings applied to the engine: the frame rate and the render scale follow the graphics
/// settings as they change. A desktop window has no orientation to lock; the two orientation calls only record
/// what the play asked for, so that a platform with rotation has the place to apply it.
/// </summary>
public static class ScreenConfigurator
{
    private static Graphics? s_graphics;

    /// <summary>The render scale the engine had before the settings were applied (taken on the first call).</summary>
    public static float? renderConfigurations { get; private set; }

    /// <summary>What the last orientation call asked for.</summary>
    public static AvailableScreenOrientation RequestedOrientation { get; private set; } = AvailableScreenOrientation.LandscapeLeft;

    public static void InitializeGraphics()
    {
        renderConfigurations ??= Application.RenderScale;
        var graphics = Persistent.Settings.Graphics;
        if (s_graphics is { } old)
        {
            old.FrameRate.Changed -= OnFrameRateChanged;
            old.QualityLevel.Changed -= OnQualityLevelChanged;
        }
        s_graphics = graphics;
        ChangeFramerate();
        ChangeQualityLevel();
        graphics.FrameRate.Changed += OnFrameRateChanged;
        graphics.QualityLevel.Changed += OnQualityLevelChanged;
    }

    private static void OnFrameRateChanged(ValueChangedArgs<int> _) => ChangeFramerate();

    private static void OnQualityLevelChanged(ValueChangedArgs<QualityLevelType> _) => ChangeQualityLevel();

    /// <summary>Vertical sync off; the loop aims at the refresh rate the settings select.</summary>
    public static void ChangeFramerate()
    {
        Application.VSync = false;
        Application.TargetFrameRate = (s_graphics ?? Persistent.Settings.Graphics).GetSelectedRefreshRate();
    }

    /// <summary>High quality renders at full resolution, performance at half.</summary>
    public static void ChangeQualityLevel() =>
        Application.RenderScale = RenderScaleFor((int)(s_graphics ?? Persistent.Settings.Graphics).QualityLevel.Value);

    /// <summary>1 − 0.5 × q with q clamped to at most 1; 1 for negative values.</summary>
    public static float RenderScaleFor(int qualityLevel) => qualityLevel < 0 ? 1f : 1f - 0.5f * Math.Min(qualityLevel, 1);

    /// <summary>Leaving the play: landscape again.</summary>
    public static void LockToLandscape() => RequestedOrientation = AvailableScreenOrientation.LandscapeLeft;

    /// <summary>Starting a play: the orientation the system settings prefer.</summary>
    public static void LockToPreferredOrientation() => RequestedOrientation = Persistent.Settings.System.ScreenOrientation.Value;
}
