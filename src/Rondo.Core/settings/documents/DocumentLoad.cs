namespace Rondo.Core.Settings;

/// <summary>The outcome of loading a saved document.</summary>
/// <param name="Document">The document read, or null when there was none to read.</param>
/// <param name="Origin">Where it came from, or why there is none.</param>
/// <param name="KeptAside">Paths to which unreadable files were moved (never deleted).</param>
public sealed record DocumentLoad<T>(T? Document, DocumentOrigin Origin, IReadOnlyList<string> KeptAside) where T : class;
