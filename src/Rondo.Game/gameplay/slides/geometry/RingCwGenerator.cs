/*
 * Turns about the centre with the angle falling as t rises.
 */
namespace Rondo.Game.Gameplay.Slides.Geometry;

public sealed class RingCwGenerator(int start, int end) : RingGenerator(start, end, clockwise: true);
