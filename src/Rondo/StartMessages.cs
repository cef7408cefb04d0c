namespace Rondo;

/// <summary>Sentences the program says about its own start.</summary>
internal static class StartMessages
{
    public const string NoDisplay = "Rondo needs a display (no video device could be opened)";
}
