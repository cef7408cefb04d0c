namespace Rondo.Game.Gameplay.Slides.Geometry;

/// <summary>Straight to a turning point and straight on to the end.</summary>
public sealed class EdgeFoldGenerator(int start, int turn, int end)
    : PiecewiseSlideGenerator(Lines(GetPosition(start), GetPosition(turn), GetPosition(end)));
