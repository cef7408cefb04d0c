namespace Rondo.Core.Settings;

/// <summary>The value is an index into a list of choices computed on demand.</summary>
public sealed record OptionsTag(Func<IReadOnlyList<Option>> GetOptions) : IConfigTag;
