/*
 * Checks RichText.Parse, which splits markup into visible text and a list of styled runs. One
 * theory compares the runs, flattened to a string by Describe, and the other feeds in malformed or
 * unknown tags and expects the text back unchanged.
 */
using System.Text;
using Rondo.Engine.Graphics;
using Rondo.Engine.Text;

namespace Rondo.Engine.Tests.Text;

public class RichTextTests
{
    // Each run written as text|bold|size|colour (colour "-" when the renderer's).
    [Theory]
    [InlineData("plain", "plain|0|10|-")]
    [InlineData("<b>Level</b>: done", "Level|1|10|- ; : done|0|10|-")]
    [InlineData("99<size=7.7>.5000%", "99|0|10|- ; .5000%|0|7.7|-")]
    [InlineData("12<color=#638AAC><size=7>/34", "12|0|10|- ; /34|0|7|638AACFF")]
    [InlineData("<size=50%>half</size>full", "half|0|5|- ; full|0|10|-")]
    [InlineData("a<color=#FF000080>b</color>c", "a|0|10|- ; b|0|10|FF000080 ; c|0|10|-")]
    [InlineData("<b>outer <b>inner</b> still</b> not", "outer inner still|1|10|- ;  not|0|10|-")]
    [InlineData("x</b>y</color>z", "xyz|0|10|-")] // stray closers vanish
    [InlineData("Version: <b>1.2", "Version: |0|10|- ; 1.2|1|10|-")] // unclosed runs to the end
    public void TagsBecomeRuns(string markup, string expected)
    {
        Assert.Equal(expected, Describe(markup));
    }

    [Theory]
    [InlineData("a < b > c")]
    [InlineData("<i>not ours</i>")]
    [InlineData("<size=big>x")]
    [InlineData("<color=#12>x")]
    [InlineData("<size=-3>x")]
    [InlineData("<b")]
    public void AnythingElseStaysLiteral(string markup)
    {
        var visible = new StringBuilder();
        // The run list is thrown away here; only the visible text matters.
        RichText.Parse(markup, 10, visible, []);
        Assert.Equal(markup, visible.ToString());
    }

    /// <summary>
    /// Start and Length index the visible text, not the markup. The base size is 10, so 50% is
    /// written as 5. The invariant culture keeps 7.7 from becoming "7,7" on some machines.
    /// </summary>
    private static string Describe(string markup)
    {
        var visible = new StringBuilder();
        var runs = new List<TextRun>();
        RichText.Parse(markup, 10, visible, runs);
        var text = visible.ToString();
        return string.Join(" ; ", runs.Select(r =>
            $"{text.Substring(r.Start, r.Length)}|{(r.Bold ? 1 : 0)}|{r.Size.ToString(System.Globalization.CultureInfo.InvariantCulture)}|{(r.Color is { } c ? Hex(c) : "-")}"));
    }

    /// <summary>
    /// Adding .5 before the cast rounds to nearest: 80 hex is 128/255, which comes back as 128.5
    /// and truncates to 128.
    /// </summary>
    private static string Hex(Color c) => $"{(byte)(c.R * 255 + .5f):X2}{(byte)(c.G * 255 + .5f):X2}{(byte)(c.B * 255 + .5f):X2}{(byte)(c.A * 255 + .5f):X2}";
}
