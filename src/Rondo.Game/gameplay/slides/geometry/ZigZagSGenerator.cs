/*
 * Passes a positive quarter turn, putting both inner corners counter-clockwise of their lanes.
 */
namespace Rondo.Game.Gameplay.Slides.Geometry;

public sealed class ZigZagSGenerator(int start, int end) : ZigZagGenerator(start, end, MathF.PI / 2f);
