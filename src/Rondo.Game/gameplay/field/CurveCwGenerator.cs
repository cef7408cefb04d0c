/*
 * Fixes the shared curve generator's direction to clockwise between two locations.
 */
namespace Rondo.Game.Gameplay.Field;

public sealed class CurveCwGenerator(int start, int end) : CurveGenerator(start, end, clockwise: true);
