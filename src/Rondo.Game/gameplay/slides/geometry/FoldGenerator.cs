namespace Rondo.Game.Gameplay.Slides.Geometry;

/// <summary>In to the centre and out again.</summary>
public sealed class FoldGenerator(int start, int end)
    : PiecewiseSlideGenerator(Lines(GetPosition(start), default, GetPosition(end)));
