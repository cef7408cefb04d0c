/*
 * Turns about the centre with the angle growing as t rises.
 */
namespace Rondo.Game.Gameplay.Slides.Geometry;

public sealed class RingCcwGenerator(int start, int end) : RingGenerator(start, end, clockwise: false);
