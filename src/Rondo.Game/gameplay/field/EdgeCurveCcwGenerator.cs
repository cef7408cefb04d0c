/*
 * Fixes the shared edge-curve generator's direction to counter-clockwise, passing both ends
 * through.
 */
namespace Rondo.Game.Gameplay.Field;

public sealed class EdgeCurveCcwGenerator(int start, int end) : EdgeCurveGenerator(start, end, clockwise: false);
