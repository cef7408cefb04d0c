/*
 * Rounds the central circle clockwise, touching it short of the start's angle.
 */
namespace Rondo.Game.Gameplay.Slides.Geometry;

public sealed class CurveCwGenerator(int start, int end) : CurveGenerator(start, end, clockwise: true);
