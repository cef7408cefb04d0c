namespace Rondo.Game.Gameplay.Field;

/// <summary>Straight to a turning point and straight on to the end.</summary>
public sealed class EdgeFoldGenerator(int start, int turn, int end)
    : PiecewiseSlideGenerator(Lines(GetPosition(start), GetPosition(turn), GetPosition(end)));
