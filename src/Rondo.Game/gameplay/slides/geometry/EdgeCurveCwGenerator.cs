/*
 * Sweeps clockwise round a circle centred counter-clockwise of the start's angle.
 */
namespace Rondo.Game.Gameplay.Slides.Geometry;

public sealed class EdgeCurveCwGenerator(int start, int end) : EdgeCurveGenerator(start, end, clockwise: true);
