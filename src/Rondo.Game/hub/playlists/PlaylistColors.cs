using Rondo.Engine.Graphics;

namespace Rondo.Game.Hub.Playlists;

/// <summary>Colours of the playlist screens beyond the Hub's own.</summary>
internal static class PlaylistColors
{
    /// <summary>Buttons that delete something.</summary>
    public static readonly Color Danger = new(0.72f, 0.18f, 0.22f, 1f);
}
