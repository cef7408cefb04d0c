namespace Rondo.Game.Scoring.Results;

/// <summary>Which of the two ticket layouts a screen gets.</summary>
public enum TicketShape
{
    Vertical,
    Horizontal,
}

public static class TicketShapes
{
    /// <summary>The horizontal ticket on a screen more than twice as wide as high; otherwise the vertical one.</summary>
    public static TicketShape For(float width, float height) => width > 2 * height ? TicketShape.Horizontal : TicketShape.Vertical;
}
