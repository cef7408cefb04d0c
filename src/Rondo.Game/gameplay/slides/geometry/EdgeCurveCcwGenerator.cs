/*
 * Sweeps counter-clockwise round a circle centred clockwise of the start's angle.
 */
namespace Rondo.Game.Gameplay.Slides.Geometry;

public sealed class EdgeCurveCcwGenerator(int start, int end) : EdgeCurveGenerator(start, end, clockwise: false);
