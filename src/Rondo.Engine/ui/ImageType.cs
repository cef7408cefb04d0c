namespace Rondo.Engine.UI;

/// <summary>How an <see cref="Image"/> covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine-slice: corners keep their size (sprite pixels per unit map them to canvas units), edges and centre stretch.</summary>
    Sliced,
    /// <summary>Only a fraction of the rectangle, from the left (<see cref="Image.FillAmount"/>).</summary>
    FilledHorizontal,
    /// <summary>Only a fraction of the rectangle, from the bottom.</summary>
    FilledVertical,
}
