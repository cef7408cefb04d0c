using Rondo.Engine.UI;

namespace Rondo.Game.Hub.SongSelect;

/// <summary>Shows a one-line text cut with "…" where it would run past its label's width.</summary>
public static class TextFit
{
    public static void SetFitted(Label label, string text)
    {
        label.Text = text;
        var width = label.RectTransform.Width;
        if (width <= 0 || label.PreferredSize.X <= width) return;
        // Binary search on whole characters (surrogate pairs kept together).
        int low = 0, high = text.Length;
        while (low < high)
        {
            var middle = (low + high + 1) / 2;
            label.Text = string.Concat(text.AsSpan(0, Cut(text, middle)), "…");
            if (label.PreferredSize.X <= width) low = middle;
            else high = middle - 1;
        }
        label.Text = string.Concat(text.AsSpan(0, Cut(text, low)), "…");
    }

    private static int Cut(string text, int length) =>
        length > 0 && length < text.Length && char.IsLowSurrogate(text[length]) ? length - 1 : length;
}
