/*
 * Builds the rich-text messages for a results scene without a ticket. Both public methods start
 * from the shared heading, add their own reason and end with the key hints, so the result goes
 * straight into a label that reads size and bold tags.
 */
using System.Text;
using Rondo.Core.Library;

namespace Rondo.Game.Scoring.Results;

/// <summary>What the results scene says when there is no play to show: why it could not run, or could not start again.</summary>
public static class ResultsFailureText
{
    public const string Keys = "Enter or Escape continues  ·  R tries again";

    public static string CouldNotRun(Difficulty difficulty, string? reason)
    {
        var b = Heading(difficulty);
        if (reason is not null) b.Append("The play could not run.\n").Append(reason);
        else b.Append("Nothing was played.");
        return b.Append("\n\n").Append(Keys).ToString();
    }

    public static string CouldNotStart(Difficulty difficulty, Exception e)
    {
        var b = Heading(difficulty);
        b.Append("The play could not start again.\n");
        // Looks one level into the exception: a wrapper around FileNotFoundException gets the
        // extra sentence, a deeper cause does not. The message below is still the outer one.
        if ((e.InnerException ?? e) is DirectoryNotFoundException or FileNotFoundException)
            b.Append("The level's files are no longer there: its folder or the data folder was moved or deleted.\n");
        return b.Append(e.Message).Append("\n\n").Append(Keys).ToString();
    }

    private static StringBuilder Heading(Difficulty difficulty)
    {
        var b = new StringBuilder();
        if (difficulty.ParentLevel is { } level)
            b.Append("<size=140%><b>").Append(level.title).Append("</b></size>\n").Append(difficulty.Alias).Append("\n\n");
        return b;
    }
}
