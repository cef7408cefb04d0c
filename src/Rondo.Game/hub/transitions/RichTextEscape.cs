using System.Text;

namespace Rondo.Game.Hub.Transitions;

/// <summary>Makes outside text (a chart's line, a file name) show as it is inside rich text.</summary>
public static class RichTextEscape
{
    // The markup reads a tag as '<', a body without '<', and '>'. A '<' followed at once by an empty "<b></b>"
    // can never open a tag (its body would hold a '<'), and the empty bold pair shows and changes nothing.
    private const string Neutraliser = "<b></b>";

    public static string Escape(string text)
    {
        if (!text.Contains('<'))
            return text;
        var b = new StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            b.Append(c);
            if (c == '<')
                b.Append(Neutraliser);
        }
        return b.ToString();
    }
}
