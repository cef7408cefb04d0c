namespace Rondo.Engine.UI;

/// <summary>How a control looks at the moment.</summary>
public enum SelectionState
{
    Normal,
    /// <summary>The mouse is over it, or it has the keyboard focus.</summary>
    Highlighted,
    Pressed,
    Disabled,
}
