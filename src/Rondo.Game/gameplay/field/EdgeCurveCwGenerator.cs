/*
 * Fixes the shared edge-curve generator's direction to clockwise, passing both ends through.
 */
namespace Rondo.Game.Gameplay.Field;

public sealed class EdgeCurveCwGenerator(int start, int end) : EdgeCurveGenerator(start, end, clockwise: true);
