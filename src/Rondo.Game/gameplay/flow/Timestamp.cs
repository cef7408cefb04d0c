namespace Rondo.Game.Gameplay.Flow;

/// <summary>When a guide tick is due (chart seconds), and whether it marks a slide start.</summary>
public readonly record struct Timestamp(float time, bool slide);
