/*
 * Fixes the shared curve generator's direction to counter-clockwise between two locations.
 */
namespace Rondo.Game.Gameplay.Field;

public sealed class CurveCcwGenerator(int start, int end) : CurveGenerator(start, end, clockwise: false);
