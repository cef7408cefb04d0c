/*
 * Works out the start, the offset to the end and a single heading once, so evaluation is one
 * multiply and add.
 */
using System.Numerics;

namespace Rondo.Game.Gameplay.Slides.Geometry;

/// <summary>A straight line between two locations.</summary>
public sealed class StraightGenerator : SlideGenerator
{
    private readonly Vector2 _start;
    private readonly Vector2 _delta;
    private readonly float _rotation;

    public StraightGenerator(int start, int end)
    {
        _start = GetPosition(start);
        _delta = GetPosition(end) - _start;
        _rotation = MathF.Atan2(_delta.Y, _delta.X);
        Length = _delta.Length();
    }

    public override void GetPoint(float t, out Vector2 position, out float rotation)
    {
        // Clamping holds the point at an endpoint when t falls outside 0 to 1.
        position = _start + _delta * Math.Clamp(t, 0f, 1f);
        rotation = _rotation;
    }
}
