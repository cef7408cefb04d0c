using Rondo.Engine.Graphics;

namespace Rondo.Game.Hub;

/// <summary>The Hub's colours, taken from the play field's theme so the menus and the play look like one game.</summary>
public static class HubColors
{
    /// <summary>The theme's first primary (the ring's yellow).</summary>
    public static readonly Color Title = new(1f, 0.9607843f, 0.02980392f, 1f);

    /// <summary>The theme's second primary (orange), for the control that matters most on a screen.</summary>
    public static readonly Color Accent = new(1f, 0.6509804f, 0f, 1f);

    /// <summary>Text on an accent-coloured control.</summary>
    public static readonly Color OnAccent = new(0.22f, 0.14f, 0.09f, 1f);
}
