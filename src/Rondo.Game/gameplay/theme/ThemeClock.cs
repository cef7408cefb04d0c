using Rondo.Engine.Graphics;

namespace Rondo.Game.Gameplay.Theme;

/// <summary>
/// The music time the theme's animations follow: the global shader value "_MusicTime", which the music
/// clock sets once per frame (the slide arrows' wave reads it in the shader, the each connectors here).
/// </summary>
public static class ThemeClock
{
    private static readonly int MusicTimeId = ShaderProperty.ToId(ThemeShaders.MusicTime);

    /// <summary>Chart seconds due now.</summary>
    public static double MusicTime => ShaderGlobals.GetFloat(MusicTimeId);

    /// <summary>Sets the time (for scenes without the music clock: previews and tests).</summary>
    public static void SetMusicTime(double time) => ShaderGlobals.SetFloat(MusicTimeId, (float)time);
}
