namespace Rondo.Core.Settings;

/// <summary>One choice of an options list.</summary>
/// <param name="Index">The value stored when this choice is picked.</param>
/// <param name="LocalizedDisplayText">Localisation key of the label, or null when the label is plain text.</param>
/// <param name="DisplayText">Plain label, used when there is no localised one.</param>
public sealed record Option(int Index, string? LocalizedDisplayText, string DisplayText)
{
    public bool IsLocalized => LocalizedDisplayText is not null;
}
