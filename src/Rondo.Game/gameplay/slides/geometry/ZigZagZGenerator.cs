/*
 * Passes a negative quarter turn, putting both inner corners clockwise of their lanes.
 */
namespace Rondo.Game.Gameplay.Slides.Geometry;

public sealed class ZigZagZGenerator(int start, int end) : ZigZagGenerator(start, end, -MathF.PI / 2f);
