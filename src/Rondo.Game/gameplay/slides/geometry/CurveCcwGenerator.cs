/*
 * Rounds the central circle counter-clockwise, touching it past the start's angle.
 */
namespace Rondo.Game.Gameplay.Slides.Geometry;

public sealed class CurveCcwGenerator(int start, int end) : CurveGenerator(start, end, clockwise: false);
