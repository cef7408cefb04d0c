namespace Rondo.Engine.UI;

/// <summary>How a control looks at the moment.</summary>
public enum SelectionState
{
    Normal,
    /// <summary>The mouse is over it, or the keyboard moved the focus to it.</summary>
    Highlighted,
    Pressed,
    Disabled,
}
