using Rondo.Core.Library;
using Rondo.Engine.Graphics;

namespace Rondo.Game.Hub.SongSelect;

/// <summary>Colours of song selection, from the play field's night blue and the difficulty colours.</summary>
public static class SongSelectColors
{
    public static readonly Color Panel = new(0.07f, 0.085f, 0.14f, 0.94f);
    public static readonly Color Tile = new(0.1f, 0.12f, 0.19f, 1f);
    public static readonly Color Row = new(0.09f, 0.12f, 0.22f, 1f);
    public static readonly Color Outline = HubColors.Title;
    public static readonly Color Unplayed = new(0.55f, 0.6f, 0.7f, 1f);

    public static Color Of(ColorRgba color) => new(color.R, color.G, color.B, color.A <= 0 ? 1 : color.A);

    /// <summary>The difficulty's colour, or a steady blue for one without.</summary>
    public static Color Of(Difficulty difficulty)
    {
        var color = difficulty.Color;
        return color.A <= 0 ? new Color(0.42f, 0.55f, 0.8f, 1) : Of(color);
    }

    /// <summary>Each channel moved <paramref name="fraction"/> of the way to white.</summary>
    public static Color TowardWhite(Color color, float fraction) =>
        new(color.R + (1 - color.R) * fraction, color.G + (1 - color.G) * fraction, color.B + (1 - color.B) * fraction, color.A);

    public static Color Darker(Color color, float factor) => new(color.R * factor, color.G * factor, color.B * factor, color.A);
}
