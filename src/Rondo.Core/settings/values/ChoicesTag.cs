namespace Rondo.Core.Settings;

/// <summary>One entry of a <see cref="ChoicesTag"/>: the text stored, and the label shown (a key when localised).</summary>
public sealed record Choice(string Value, string DisplayText, bool IsLocalized = false);

/// <summary>A text setting picked from a list computed when the control is shown (the audio output devices).</summary>
public sealed record ChoicesTag(Func<IReadOnlyList<Choice>> GetChoices) : IConfigTag;
