using Rondo.Engine.Graphics;

namespace Rondo.Game.Gameplay.Theme;

/// <summary>
/// The music time the theme's animations follow. The music clock writes it once per frame; it is also
/// handed to the shaders as "_MusicTime" (the slide arrows' wave).
/// </summary>
public static class ThemeClock
{
    private static readonly int MusicTimeId = ShaderProperty.ToId(ThemeShaders.MusicTime);

    /// <summary>Chart seconds due now.</summary>
    public static double MusicTime { get; private set; }

    public static void SetMusicTime(double time)
    {
        MusicTime = time;
        ShaderGlobals.SetFloat(MusicTimeId, (float)time);
    }
}
