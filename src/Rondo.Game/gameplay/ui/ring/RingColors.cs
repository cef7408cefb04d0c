using Rondo.Engine.Graphics;

namespace Rondo.Game.Gameplay.UI.Ring;

/// <summary>The colours of the ring number and its title.</summary>
public static class RingColors
{
    public static readonly Color Blue = new(0.16f, 0.61f, 1f);
    public static readonly Color Gold = new(0.84f, 0.48f, 0f);
    public static readonly Color Magenta = new(0.77f, 0f, 0.5f);

    /// <summary>A border crossed or the best out of reach.</summary>
    public static readonly Color Rust = new(0.63f, 0.22f, 0.07f);

    public static readonly Color ComboViolet = new(0.49f, 0f, 0.63f);
    public static readonly Color ComboBroken = new(0.58f, 0.47f, 0.56f);
    public static readonly Color DxGreen = new(0.11f, 0.63f, 0.29f);
    public static readonly Color DxLost = new(0.35f, 0.6f, 0.22f);
    public static readonly Color Health = new(0.56f, 0.26f, 0.42f);
}
