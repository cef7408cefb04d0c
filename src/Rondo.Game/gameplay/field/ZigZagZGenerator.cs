/*
 * Runs the shared ZigZagGenerator logic from start to end with its third argument fixed at −π/2.
 */
namespace Rondo.Game.Gameplay.Field;

public sealed class ZigZagZGenerator(int start, int end) : ZigZagGenerator(start, end, -MathF.PI / 2f);
