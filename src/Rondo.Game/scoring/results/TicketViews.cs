using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.Graphics;
using Rondo.Engine.Text;
using Rondo.Engine.UI;

namespace Rondo.Game.Scoring.Results;

/// <summary>Small layout helpers of the ticket: elements placed by their top-left corner inside a parent.</summary>
internal static class TicketViews
{
    public static RectTransform Box(RectTransform parent, string name, float x, float y, float width, float height) =>
        Widgets.Element(parent, name).Place(new Vector2(0, 1), new Vector2(x, -y), new Vector2(width, height));

    public static Label Text(RectTransform parent, string name, float x, float y, float width, float height, float fontSize,
        Color color, HorizontalAlignment horizontal = HorizontalAlignment.Left, string text = "")
    {
        var label = Widgets.Label(parent, text, fontSize, color, horizontal);
        label.GameObject.Name = name;
        label.RichText = true;
        label.RectTransform.Place(new Vector2(0, 1), new Vector2(x, -y), new Vector2(width, height));
        return label;
    }

    /// <summary>A small upper-case caption above a value.</summary>
    public static Label Caption(RectTransform parent, string text, float x, float y, float width = 260) =>
        Text(parent, "Caption", x, y, width, 22, 16, ResultsColors.Muted, text: text);

    /// <summary>A view switched on and off as one (its object's active state), drawn and hit only while on.</summary>
    public static RectTransform View(RectTransform parent, string name, float x, float y, float width, float height) =>
        Box(parent, name, x, y, width, height);

    /// <summary>The dashed line where the tearable section comes off.</summary>
    public static void Perforation(RectTransform parent, bool vertical, float x, float y, float length)
    {
        const float Dash = 12, Gap = 10;
        for (var p = 0f; p + Dash <= length; p += Dash + Gap)
        {
            var dash = Widgets.Panel(parent, "Perforation", ResultsColors.Secondary, 0).RectTransform;
            if (vertical) dash.Place(new Vector2(0, 1), new Vector2(x, -(y + p)), new Vector2(2, Dash));
            else dash.Place(new Vector2(0, 1), new Vector2(x + p, -y), new Vector2(Dash, 2));
            dash.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        }
    }

    public static Image Fill(RectTransform parent, string name, Color color, int radius = 0)
    {
        var image = Widgets.Panel(parent, name, color, radius);
        image.RectTransform.Stretch();
        image.RaycastTarget = false;
        return image;
    }
}
