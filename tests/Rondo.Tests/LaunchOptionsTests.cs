/*
 * Checks LaunchOptions.Parse and the usage text directly, without starting the program. A parse
 * result carries either Options or Error: a good argument list must leave Error null, and a
 * mistake must leave Options null and put a message for the player in Error. Nothing is thrown for
 * a mistake, so callers have to look at Error first.
 */
namespace Rondo.Tests;

public sealed class LaunchOptionsTests
{
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--level", "glass-orbit", "--help")]
    public void HelpIsAskedForNotAnUnknownArgument(params string[] args)
    {
        var parse = LaunchOptions.Parse(args);
        Assert.Null(parse.Error);
        Assert.True(parse.Options!.Help);
    }

    [Fact]
    public void TheUsageNamesEveryOption()
    {
        foreach (var option in new[] { "--level", "--difficulty", "--auto", "--sample", "--help" })
            Assert.Contains(option, LaunchOptions.Usage);
    }

    [Fact]
    public void ArgumentsThatAreNotOptionsAreFilesToOpen()
    {
        // The bare "--" ends the options, so "--odd-name.zip" after it counts as a file despite
        // its dashes. "samples/levels/x" is used up as the value of --level and must not show up
        // among the files, which keep their order.
        var parse = LaunchOptions.Parse(["pack.zip", "--level", "samples/levels/x", "--auto", "rondo://level/abc", "--", "--odd-name.zip"]);
        var options = parse.Options!;
        Assert.Equal("samples/levels/x", options.Level);
        Assert.True(options.Auto);
        Assert.Equal(["pack.zip", "rondo://level/abc", "--odd-name.zip"], options.OpenedFiles);
    }

    [Theory]
    [InlineData("Unknown option \"--levle\".", "--levle", "x")]
    [InlineData("--difficulty takes a number, not \"hard\".", "--difficulty", "hard")]
    [InlineData("--level needs a value.", "--level")]
    [InlineData("--difficulty needs a value.", "--difficulty")]
    public void MistakesAreMessagesNotExceptions(string message, params string[] args)
    {
        var parse = LaunchOptions.Parse(args);
        Assert.Null(parse.Options);
        Assert.Equal(message, parse.Error);
    }
}
