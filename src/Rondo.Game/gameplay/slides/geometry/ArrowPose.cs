using System.Numerics;

namespace Rondo.Game.Gameplay.Slides.Geometry;

/// <summary>Where one slide arrow sits and which way it points (radians, direction of travel).</summary>
public readonly record struct ArrowPose(Vector2 Position, float Rotation)
{
    /// <summary>Rotation for a sprite whose arrow points along its local +y.</summary>
    public float SpriteDegrees => Rotation * (180f / MathF.PI) - 90f;
}
