/*
 * Fixes the shared ring generator's direction to counter-clockwise, passing both ends through.
 */
namespace Rondo.Game.Gameplay.Field;

public sealed class RingCcwGenerator(int start, int end) : RingGenerator(start, end, clockwise: false);
