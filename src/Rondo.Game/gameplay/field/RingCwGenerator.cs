/*
 * Fixes the shared ring generator's direction to clockwise, passing both ends through.
 */
namespace Rondo.Game.Gameplay.Field;

public sealed class RingCwGenerator(int start, int end) : RingGenerator(start, end, clockwise: true);
