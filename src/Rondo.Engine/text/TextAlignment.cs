namespace Rondo.Engine.Text;

/// <summary>
/// Where lines sit relative to the text's origin: Left starts each line at x = 0, Center centres it on
/// x = 0, Right ends it at x = 0.
/// </summary>
public enum HorizontalAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>Top puts the first line's top at y = 0, Middle centres the block, Bottom puts the last line's bottom at y = 0.</summary>
public enum VerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
